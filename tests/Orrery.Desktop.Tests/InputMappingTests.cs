/*
 * Feeds raw mouse, wheel, stick, key and text input into an InputFeed and checks what the game
 * receives from it. A test sets levels on the feed, then calls Step, which lets the feed write the
 * frame's input state before the world reads it. Results are read from the event list of
 * PointerRecorder, from InputState, or from small reader components added to the scene. The same
 * feed also drives the on-screen keyboard, which takes input away from the game while it is open.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;

namespace Orrery.Desktop.Tests;

/// <summary>Desktop input through the feed into the real input state and pointer system, stepped at 1/60 s.</summary>
public sealed class InputMappingTests : IDisposable
{
    private const int Mouse = InputState.MousePointerId;
    private readonly World _world;
    private readonly InputFeed _feed;

    /// <summary>
    /// The recorder's event list is static and would carry over from an earlier test, so it is
    /// cleared first. The feed and the pointer system are both attached to this world before the
    /// scene loads, and one idle frame runs before any test sends input.
    /// </summary>
    public InputMappingTests()
    {
        PointerRecorder.Clear();
        Prefs.Store = new MemoryPreferenceStore();
        _world = new World(TestScenes.Rooms());
        _feed = new InputFeed(InputState.Of(_world));
        PointerSystem.Install(_world);
        _world.Scenes.LoadScene("Hall");
        Step();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// One call is one frame. The feed must go first: the other way round, the world would step on
    /// the previous frame's input and each expected event would come a frame late.
    /// </summary>
    private void Step()
    {
        _feed.BeforeFrame(1f / 60f);
        _world.Step(1f / 60f);
    }

    private static Vector2 Middle => TestScenes.ScreenOf(0, 0);

    private static Vector2 Handle => TestScenes.ScreenOf(0, 2);

    [Fact]
    public void A_press_held_for_a_frame_then_released_is_a_click()
    {
        _feed.Pointer(Mouse, Middle, true);
        Step();
        Assert.Equal(["Middle:down"], PointerRecorder.Events);

        _feed.Pointer(Mouse, Middle, false);
        Step();
        Assert.Equal(["Middle:down", "Middle:up", "Middle:click"], PointerRecorder.Events);
    }

    [Fact]
    public void Steady_levels_are_not_repeated_as_events()
    {
        _feed.Pointer(Mouse, Middle, true);
        Step();
        // The feed is told levels, not changes: a second "pressed" in a later frame adds no second
        // down, and two "released" calls within one frame give a single up and a single click.
        _feed.Pointer(Mouse, Middle, true);
        Step();
        _feed.Pointer(Mouse, Middle, false);
        _feed.Pointer(Mouse, Middle, false);
        Step();

        Assert.Equal(["Middle:down", "Middle:up", "Middle:click"], PointerRecorder.Events);
    }

    [Theory]
    [InlineData(9.9f, false)]
    [InlineData(10f, true)]
    [InlineData(40f, true)]
    public void A_drag_begins_only_past_the_threshold(float distance, bool drags)
    {
        // The press gets a frame of its own, so the distance is measured from where the finger
        // went down. The limit is inclusive: 9.9 stays a plain press, while exactly 10 starts a
        // drag.
        _feed.Pointer(Mouse, Handle, true);
        Step();
        _feed.Pointer(Mouse, Handle + new Vector2(distance, 0), true);
        Step();
        _feed.Pointer(Mouse, Handle + new Vector2(distance, 0), false);
        Step();

        // Neither list holds a click, so the two cases differ only in beginDrag and endDrag.
        string[] expected = drags
            ? ["Handle:down", "Handle:beginDrag", "Handle:up", "Handle:endDrag"]
            : ["Handle:down", "Handle:up"];
        Assert.Equal(expected, PointerRecorder.Events);
    }

    [Fact]
    public void A_drop_on_another_object_comes_between_up_and_end_drag()
    {
        _feed.Pointer(Mouse, Handle, true);
        Step();
        // The pointer travels in fifths (i / 5f gives 0.2 up to 1), so the last move lands exactly
        // on the right-hand box. Five moves still yield only one beginDrag.
        for (var i = 1; i <= 5; i++)
        {
            _feed.Pointer(Mouse, Vector2.Lerp(Handle, TestScenes.ScreenOf(3, 0), i / 5f), true);
            Step();
        }
        _feed.Pointer(Mouse, TestScenes.ScreenOf(3, 0), false);
        Step();

        Assert.Equal(["Handle:down", "Handle:beginDrag", "Handle:up", "Right:drop", "Handle:endDrag"], PointerRecorder.Events);
    }

    [Fact]
    public void Leaving_the_window_while_pressed_cancels_without_a_click()
    {
        _feed.Pointer(Mouse, Middle, true);
        Step();
        // Leave stands in place of the release. The pressed object still gets its up, so it isn't
        // left held, but no click follows, and the mouse disappears from the pointer list.
        _feed.Leave(Mouse);
        Step();

        Assert.Equal(["Middle:down", "Middle:up"], PointerRecorder.Events);
        Assert.DoesNotContain(InputState.Of(_world).Pointers, p => p.FingerId == Mouse);
    }

    [Fact]
    public void The_wheel_pinches_two_fingers_around_the_point_and_clicks_nothing()
    {
        var distances = new List<float>();
        _feed.Wheel(2f, Middle);
        // Twelve frames outlast the gesture, so the checks after the loop see it finished. Only
        // frames with exactly two touches besides the mouse are measured, which skips the frames
        // after the fingers lift.
        for (var i = 0; i < 12; i++)
        {
            Step();
            var touches = InputState.Of(_world).Touches.Where(t => t.FingerId != Mouse).ToList();
            if (touches.Count == 2) distances.Add(Vector2.Distance(touches[0].Position, touches[1].Position));
        }

        Assert.True(distances.Count >= 2, "the pinch lasted less than two frames");
        Assert.Equal(2 * InputFeed.PinchRadius, distances[0], 3);
        // Each finger is one radius from the centre, so the gap is twice the radius. Two notches
        // add two steps to each radius, so from first to last sample the gap widens by four steps.
        Assert.Equal(2 * (InputFeed.PinchRadius + 2 * InputFeed.PinchStepPerNotch), distances[^1], 3);
        Assert.False(_feed.IsPinching);
        Assert.Empty(InputState.Of(_world).Touches);
        // The fingers landed beside the middle box, on nothing; but the point is that nothing is clicked anywhere.
        Assert.DoesNotContain(PointerRecorder.Events, e => e.EndsWith(":click", StringComparison.Ordinal));
    }

    [Fact]
    public void Held_tilt_keys_ramp_the_acceleration_and_release_brings_it_back()
    {
        // Without an active component that reads the tilt, the arrow keys leave the acceleration
        // alone, so the test needs this reader to see any tilt.
        _world.Scenes.ActiveScene.CreateObject("Dial").AddComponent<TiltReader>();
        Step();
        _feed.Key(Key.Left, true);
        Step();
        // Taken after a single frame: the value has left zero but is far from KeyTilt, which shows
        // a ramp rather than a jump. Thirty more frames, half a second, bring it to the full tilt.
        var early = InputState.Of(_world).Acceleration.x;
        for (var i = 0; i < 30; i++) Step();
        var held = InputState.Of(_world).Acceleration;
        _feed.Key(Key.Left, false);
        for (var i = 0; i < 30; i++) Step();

        Assert.InRange(early, -0.1f, -0.01f);
        Assert.Equal(-InputFeed.KeyTilt, held.x, 4);
        Assert.True(held.z < -0.8f, "a tilted phone still mostly faces up");
        Assert.Equal(0f, InputState.Of(_world).Acceleration.x, 4);
        Assert.True(InputState.Of(_world).HasTilt);
    }

    [Fact]
    public void Tilt_keys_tilt_only_while_something_reads_the_tilt_and_the_stick_then_pushes_the_pad_keys()
    {
        _feed.Key(Key.Left, true);
        // The key and the stick stay held through the first two phases. With no reader, the stick
        // acts as the d-pad and the acceleration stays at zero.
        _feed.Stick(new Vector2(-0.9f, 0f));
        for (var i = 0; i < 30; i++) Step();
        Assert.Equal(0f, InputState.Of(_world).Acceleration.x, 4);
        Assert.True(InputState.Of(_world).GetKey(Key.PadLeft), "the leaning stick holds the d-pad's left");

        // Nothing is sent again here: adding a reader is enough to turn the held input into tilt
        // and to let go of the d-pad key.
        var dial = _world.Scenes.ActiveScene.CreateObject("Dial").AddComponent<TiltReader>();
        for (var i = 0; i < 30; i++) Step();
        Assert.True(dial.Last.x < -0.2f, $"tilted {dial.Last.x}");
        Assert.False(InputState.Of(_world).GetKey(Key.PadLeft), "while the tilt is read the stick tilts");

        dial.SceneObject.SetActive(false);
        _feed.Key(Key.Left, false);
        _feed.Stick(Vector2.zero);
        for (var i = 0; i < 30; i++) Step();
        Assert.Equal(0f, InputState.Of(_world).Acceleration.x, 4);
    }

    [Fact]
    public void Keys_and_text_reach_the_game_in_the_next_frame_only()
    {
        var reader = _world.Scenes.ActiveScene.CreateObject("Reader").AddComponent<KeyReader>();
        Step();
        _feed.Key(Key.Escape, true);
        _feed.Type("hé");
        Step();
        _feed.Key(Key.Escape, false);
        Step();
        // This frame is idle. A key change or text that outlived its frame would show up as a
        // further entry in the reader's list.
        Step();

        Assert.Equal(["Escape down, held, text 'hé'", "Escape up"], reader.Seen);
    }

    [Fact]
    public void The_open_on_screen_keyboard_takes_taps_on_its_keys_and_the_physical_keys()
    {
        var keyboard = OnScreenKeyboard.Open("ab");
        var keypad = _feed.Keypad;
        // Keys are found by label and action and tapped at the centre of their own area, so the
        // test holds if the keypad's layout moves.
        var q = keypad.Keys(keyboard.Options).First(k => k.Label == "q");
        var del = keypad.Keys(keyboard.Options).First(k => k.Action == KeypadAction.Backspace);

        Tap(q.Area.center);
        Tap(del.Area.center);
        Tap(q.Area.center);
        // The taps take "ab" to "abq", "ab" and "abq" again. In the last frame the typed text
        // makes it "abqZé" and Backspace then removes the é, which gives "abqZ". Text is therefore
        // applied before the key, and a key pressed and released within one frame still counts.
        _feed.Type("Zé");
        _feed.Key(Key.Backspace, true);
        _feed.Key(Key.Backspace, false);
        Step();

        Assert.Equal("abqZ", keyboard.Text);
        Assert.Equal("", InputState.Of(_world).TypedText);

        _feed.Key(Key.Enter, true);
        Step();
        Assert.Equal(KeyboardStatus.Done, keyboard.Status);
        // Enter is still held at this point, yet the game doesn't see it, because the keyboard
        // used it to close.
        Assert.False(InputState.Of(_world).GetKey(Key.Enter));
    }

    [Fact]
    public void Presses_on_the_keypad_never_reach_the_game_and_escape_cancels_it()
    {
        var keyboard = OnScreenKeyboard.Open();
        // The middle box's lower edge lies under the keypad panel; the keypad gets the press.
        var underPanel = new Vector2(Middle.x, OnScreenKeypad.PanelHeight - 5f);
        // Proves that the middle box really lies under this point. Without it, the empty event
        // list below could simply mean that the tap missed.
        Assert.Equal("Middle", PointerSystem.Install(_world).Raycast(underPanel).Object?.Name);
        Tap(underPanel);
        _feed.Key(Key.Escape, true);
        Step();

        Assert.Empty(PointerRecorder.Events);
        Assert.Equal(KeyboardStatus.Canceled, keyboard.Status);
        Assert.False(InputState.Of(_world).GetKey(Key.Escape));

        // Closed: the same point is the game's again.
        _feed.Key(Key.Escape, false);
        Tap(Middle);
        Assert.Equal(["Middle:down", "Middle:up", "Middle:click"], PointerRecorder.Events);
    }

    /// <summary>
    /// One frame down and one frame up at the same point, the sequence that the first test shows to
    /// be a click.
    /// </summary>
    private void Tap(Vector2 p)
    {
        _feed.Pointer(Mouse, p, true);
        Step();
        _feed.Pointer(Mouse, p, false);
        Step();
    }
}
