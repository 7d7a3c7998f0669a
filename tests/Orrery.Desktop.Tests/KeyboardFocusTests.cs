/*
 * Plays a small room with keys and gamepad buttons only, through the same feed as mouse input, and
 * checks where the focus goes and which pointer events it causes. The constructor builds the room
 * and wires a FocusNavigator to its ring and its reveal overlay. Most tests move the focus with
 * FocusOn, clear the recorder, send a chord with Press, then compare Focus or the recorded events.
 * Press runs frames until the navigator's finger is idle, so gestures that last several frames are
 * complete when it returns.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Input;
using Orrery.Game.Quest;
using Orrery.Game.Sound;

namespace Orrery.Desktop.Tests;

/// <summary>
/// Keyboard and gamepad play through the real input feed: the focus finds what a tap reaches,
/// moves by Tab and arrows, and acts with real presses, drags and swipes of its own finger.
/// The room: boxes Left (-3, 0), Middle (0, 0), Right (3, 0) and a drag handle above the middle
/// (0, 2); a canvas button at the top left; a full-screen panel with a close button, hidden.
/// </summary>
public sealed class KeyboardFocusTests : IDisposable
{
    private readonly World _world;
    private readonly InputFeed _feed;
    /// <summary>
    /// This field and the two below are assigned inside the scene's builder callback, which has run
    /// by the time the constructor returns.
    /// </summary>
    private FocusNavigator _nav = null!;
    private HotspotReveal _reveal = null!;
    private SceneObject _panel = null!;

    public KeyboardFocusTests()
    {
        // Quest state is static. It is reset before the world is built and again in Dispose, so
        // nothing passes from one test to the next.
        QuestStatics.ResetForNewWorld();
        PointerRecorder.Clear();
        Prefs.Store = new MemoryPreferenceStore();
        var scenes = new CodeSceneSource().Add("Room", s =>
        {
            TestScenes.Camera(s);
            // The boxes carry different handlers, for clicks, recorded presses and drags, and the
            // focus must reach each kind.
            TestScenes.Box(s, "Left", -3, 0).AddComponent<ClickCounter>();
            TestScenes.Box(s, "Middle", 0, 0).AddComponent<PointerRecorder>();
            TestScenes.Box(s, "Right", 3, 0).AddComponent<PointerRecorder>();
            TestScenes.Box(s, "Handle", 0, 2).AddComponent<DragRecorder>();
            var canvas = TestScenes.Canvas(s);
            TestScenes.UiImage(s, canvas, "Button", new Vector2(100, 650), new Vector2(120, 60)).AddComponent<ClickCounter>().key = "button";
            _panel = TestScenes.UiImage(s, canvas, "Panel", new Vector2(640, 360), new Vector2(1280, 720));
            TestScenes.UiImage(s, _panel, "Close", new Vector2(640, 200), new Vector2(160, 60)).AddComponent<HideOnClick>().target = "Panel";
            // The panel spans the whole 1280 by 720 canvas, so it would cover the room if it began
            // active. Tests switch it on, and a click on Close hides it again by name.
            _panel.SetActive(false);

            var overlay = TestScenes.Canvas(s);
            overlay.GetComponent<Canvas>()!.sortingOrder = 90;
            var ring = TestScenes.UiImage(s, overlay, "Ring", new Vector2(640, 360), new Vector2(1280, 720));
            // Ring and Reveal also span the whole canvas, on a layer sorted at 90. Their images
            // are off so that they don't cover the room as the panel does.
            ring.GetComponent<Image>()!.Enabled = false;
            var reveal = TestScenes.UiImage(s, overlay, "Reveal", new Vector2(640, 360), new Vector2(1280, 720));
            reveal.GetComponent<Image>()!.Enabled = false;
            _reveal = reveal.AddComponent<HotspotReveal>();
            _nav = overlay.AddComponent<FocusNavigator>();
            _nav.ring = ring.AddComponent<FocusFrame>();
            _nav.reveal = _reveal;
            overlay.AddComponent<OptionsHotkey>();
        });
        _world = new World(scenes);
        _feed = new InputFeed(InputState.Of(_world));
        PointerSystem.Install(_world);
        _world.Scenes.LoadScene("Room");
        Step();
    }

    public void Dispose()
    {
        _world.Dispose();
        QuestStatics.ResetForNewWorld();
    }

    private void Step()
    {
        _feed.BeforeFrame(1f / 60f);
        _world.Step(1f / 60f);
    }

    /// <summary>Presses and lets go of the keys (a chord), then lets the finger finish what they started.</summary>
    private void Press(params Key[] keys)
    {
        // Keys go down in the given order and up in reverse, so in Shift+Tab the Shift is held for
        // as long as the Tab.
        foreach (var k in keys) _feed.Key(k, true);
        Step();
        foreach (var k in keys.Reverse()) _feed.Key(k, false);
        Step();
        // A swipe or tap may need more frames than the two above. The limit of 60 stops a
        // navigator that stays busy from hanging the test run.
        for (var i = 0; i < 60 && _nav.Busy; i++) Step();
    }

    /// <summary>
    /// Null while the ring is hidden, even if the navigator still remembers an object, so a null
    /// here means "not shown" rather than "nothing chosen".
    /// </summary>
    private string? Focus => _nav.RingShown ? _nav.Focused?.Name : null;

    [Fact]
    public void Tab_shows_the_focus_then_walks_the_room_left_to_right_and_then_the_controls()
    {
        var seen = new List<string?> { Focus };
        // Five stops and seven Tabs: the first Tab only brings up the ring on Left, the sixth
        // wraps round to Left and the seventh reaches Handle, from which Shift+Tab steps back to
        // Left. Handle and Middle share x = 0, and the higher one comes first.
        for (var i = 0; i < 7; i++)
        {
            Press(Key.Tab);
            seen.Add(Focus);
        }
        Press(Key.Shift, Key.Tab);
        seen.Add(Focus);

        Assert.Equal([null, "Left", "Handle", "Middle", "Right", "Button", "Left", "Handle", "Left"], seen);
    }

    [Theory]
    [InlineData(Key.Up, "Handle")]
    [InlineData(Key.Left, "Left")]
    [InlineData(Key.Right, "Right")]
    [InlineData(Key.Down, "Middle")]        // nothing below: the focus stays
    [InlineData(Key.PadRight, "Right")]     // the gamepad's d-pad
    public void An_arrow_moves_the_focus_to_what_lies_that_way(Key arrow, string expected)
    {
        // The ring must be showing before the arrow is sent, because an arrow pressed while it is
        // hidden only brings it back without moving it.
        FocusOn("Middle");

        Press(arrow);

        Assert.Equal(expected, Focus);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.PadA)]
    public void The_tap_key_presses_and_releases_the_focused_object_as_a_finger_would(Key tap)
    {
        FocusOn("Middle");
        // Drops whatever was recorded while the focus moved, so the list holds only what the tap
        // key causes.
        PointerRecorder.Clear();

        Press(tap);

        Assert.Equal(["Middle:down", "Middle:up", "Middle:click"], PointerRecorder.Events);
    }

    [Fact]
    public void A_panel_that_covers_the_room_takes_the_focus_and_gives_it_back_when_it_closes()
    {
        FocusOn("Middle");

        _panel.SetActive(true);
        // The navigator notices the panel while the frame runs. No key is pressed, yet the focus
        // has to move, since its old object is now covered.
        Step();
        Assert.Equal("Close", Focus);
        Press(Key.Tab);
        Assert.Equal("Close", Focus);              // nothing under the panel can be reached

        Press(Key.Enter);
        Assert.False(_panel.ActiveSelf);
        Step();
        Assert.Equal("Middle", Focus);             // the nearest to where the close button was
    }

    [Fact]
    public void While_something_reads_the_tilt_the_arrows_tilt_and_tab_and_the_d_pad_still_move_the_focus()
    {
        _world.Scenes.ActiveScene.CreateObject("Dial").AddComponent<TiltReader>();
        FocusOn("Middle");

        // Held by hand rather than with Press, which lets go after one frame: the tilt ramps up
        // and needs these 20 frames to pass 0.3.
        _feed.Key(Key.Right, true);
        for (var i = 0; i < 20; i++) Step();
        Assert.True(InputState.Of(_world).Acceleration.x > 0.3f);
        _feed.Key(Key.Right, false);
        Step();
        Assert.Equal("Middle", Focus);

        Press(Key.PadRight);
        Assert.Equal("Right", Focus);
        // Tab carries on from where the d-pad left the focus: Button follows Right in the walking
        // order.
        Press(Key.Tab);
        Assert.Equal("Button", Focus);
    }

    [Fact]
    public void The_grab_key_holds_the_finger_down_the_arrows_drag_it_and_the_same_key_lets_go()
    {
        FocusOn("Handle");
        PointerRecorder.Clear();

        // G works as a toggle. The finger stays down after the key is released, so the arrow in
        // the next chord moves a pressed finger and starts a drag.
        Press(Key.G);
        Press(Key.Right);
        Assert.True(_nav.IsGrabbing);
        Assert.Equal(["Handle:down", "Handle:beginDrag"], PointerRecorder.Events);
        Press(Key.G);

        Assert.False(_nav.IsGrabbing);
        Assert.Equal(["Handle:down", "Handle:beginDrag", "Handle:up", "Handle:endDrag"], PointerRecorder.Events);
    }

    [Fact]
    public void Escape_takes_a_grabbed_finger_away_without_a_drop()
    {
        FocusOn("Middle");
        PointerRecorder.Clear();

        Press(Key.G);
        // Ends the grab as a pointer that leaves the window would: the box gets its up but no
        // click, unlike a tap with Enter on the same box.
        Press(Key.Escape);
        Step();

        Assert.False(_nav.IsGrabbing);
        Assert.Equal(["Middle:down", "Middle:up"], PointerRecorder.Events);   // cancelled: no click
    }

    [Fact]
    public void Holding_the_reveal_key_marks_everything_a_tap_reaches_until_it_is_let_go()
    {
        // Held across frames instead of using Press, because the marks last only while the key is
        // down. The panel opens during the hold, and the count must follow it without a new key
        // press.
        _feed.Key(Key.Space, true);
        Step();
        Step();
        Assert.Equal(5, _reveal.MarkedCount);      // four boxes and the button
        _panel.SetActive(true);
        Step();
        Assert.Equal(1, _reveal.MarkedCount);      // only the panel's close button

        _feed.Key(Key.Space, false);
        Step();
        Step();
        Assert.Equal(0, _reveal.MarkedCount);
    }

    [Fact]
    public void A_puzzle_key_runs_its_gesture_innermost_first_and_can_play_a_swipe()
    {
        // Both gestures listen to R, but one press runs just one of them. Swipe takes it while
        // active, giving (0, 1); once Swipe is switched off the same key falls to Turn, giving (1,
        // 1).
        var outer = 0;
        var inner = 0;
        var room = _world.Scenes.ActiveScene;
        var turn = room.CreateObject("Turn").AddComponent<KeyGesture>();
        turn.key = Key.R;
        turn.onKey.AddListener(() => outer++);
        var swipe = room.CreateObject("Swipe").AddComponent<KeyGesture>();
        swipe.key = Key.R;
        swipe.onKey.AddListener(() => inner++);
        swipe.from = _world.Scenes.ActiveScene.GetRootObjects().First(o => o.Name == "Handle");
        // The swipe starts on the handle and runs 200 to the right, far beyond the drag threshold
        // of 10, so the handle sees a whole drag from a single key press.
        swipe.swipe = new Vector2(200f, 0f);
        Step();
        PointerRecorder.Clear();

        Press(Key.R);
        Assert.Equal((0, 1), (outer, inner));
        Assert.Equal(["Handle:down", "Handle:beginDrag", "Handle:up", "Handle:endDrag"], PointerRecorder.Events);

        swipe.SceneObject.SetActive(false);
        Press(Key.R);
        Assert.Equal((1, 1), (outer, inner));
    }

    [Fact]
    public void The_mouse_hides_the_ring_and_the_next_focus_key_shows_it_where_it_was()
    {
        FocusOn("Right");

        // The button is up, so moving the mouse is enough to hide the ring. The Left key then
        // restores it on Right and doesn't go on to Middle.
        _feed.Pointer(InputState.MousePointerId, new Vector2(20, 20), false);
        Step();
        Assert.Null(Focus);
        Press(Key.Left);

        Assert.Equal("Right", Focus);
    }

    /// <summary>Tabs until the focus rests on the named object.</summary>
    private void FocusOn(string name)
    {
        // Ten Tabs go twice round the room's five stops, so a name not found by then can't be
        // reached and the assert fails. No key is sent if the focus is already there.
        for (var i = 0; i < 10 && Focus != name; i++) Press(Key.Tab);
        Assert.Equal(name, Focus);
    }
}
