/*
 * Checks how input fed from outside becomes the state that components read. Each test feeds the
 * world's InputState, steps the world, and reads the result through PlayerInput, Application or
 * Device. What is fed between two steps shows in the next frame, and much of it lasts for that
 * frame alone, so several tests read it from a routine or a component while the frame runs.
 * KeyWatcher, placed in the scene by the constructor, records key presses in this way.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Input;

public class InputStateTests : IDisposable
{
    /// <summary>
    /// With exactly one physics step in a frame, FixedUpdate adds one entry, which the expected
    /// lists rely on.
    /// </summary>
    private const float Frame = 1f / 50f; // one physics step per frame
    private readonly World _world;
    private readonly InputState _input;

    public InputStateTests()
    {
        _world = new World(new CodeSceneSource().Add("Room", s => s.CreateObject("Watcher").AddComponent<KeyWatcher>()));
        _input = InputState.Of(_world);
        _world.Scenes.LoadScene("Room");
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Searches the scene on every access and relies on the loaded Room holding a KeyWatcher.
    /// </summary>
    private KeyWatcher Watcher => SceneObject.FindFirst<KeyWatcher>()!;

    [Fact]
    public void A_key_pressed_between_frames_reads_as_pressed_in_every_phase_of_the_next_frame_only()
    {
        _input.KeyDown(Key.Enter);
        _world.Step(Frame);
        // The key is still held in this second frame but no longer counts as newly pressed, so the
        // watcher adds nothing at frame 2.
        _world.Step(Frame);

        Assert.Equal(["Start@1", "Fixed@1", "Update@1", "Late@1", "EndOfFrame@1"], Watcher.seen);
        Assert.False(PlayerInput.GetKeyDown(Key.Enter));
        Assert.True(PlayerInput.GetKey(Key.Enter));

        _input.KeyUp(Key.Enter);
        _world.Step(Frame);
        Assert.False(PlayerInput.GetKey(Key.Enter));
    }

    [Fact]
    public void Input_fed_while_a_frame_runs_waits_for_the_next_frame()
    {
        _world.Step(Frame);
        var routineSaw = new List<string>();
        Watcher.StartRoutine(FeedInMidFrame(routineSaw));
        _world.Step(Frame);
        _world.Step(Frame);

        // The press fed in frame 2 is not visible even to the code that fed it; the watcher's
        // Update first sees it in frame 3.
        Assert.Equal(["fed@2", "Update@3"], routineSaw.Concat(Watcher.seen.Where(s => s.StartsWith("Update"))));
        return;

        IEnumerator<Routines.Wait?> FeedInMidFrame(List<string> log)
        {
            // Waits one frame, so the key is fed while frame 2 is running and not between frames.
            yield return null;
            _input.KeyDown(Key.Enter);
            log.Add(PlayerInput.GetKeyDown(Key.Enter) ? "seen too early" : $"fed@{Time.FrameCount}");
        }
    }

    [Fact]
    public void A_touch_goes_through_began_moved_stationary_ended_and_is_gone_after()
    {
        var phases = new List<string>();
        // Feeds at most one event and then runs one frame, so each call stands for one touch phase
        // in the log.
        void Frame_(Action feed)
        {
            feed();
            _world.Step(Frame);
        }
        _world.Scenes.ActiveScene.CreateObject("Reader").AddComponent<TouchReader>().log = phases;

        Frame_(() => _input.PointerDown(3, new Vector2(100, 100)));
        Frame_(() => _input.PointerMove(3, new Vector2(110, 100)));
        // With nothing fed, the touch stays listed at its last position and turns Stationary.
        Frame_(() => { });
        Frame_(() => _input.PointerUp(3, new Vector2(120, 100)));
        Frame_(() => { });

        // The release carries its own movement: from 110 to 120 gives the (10, 0) beside Ended.
        // One frame later the touch is no longer listed.
        Assert.Equal(["3:Began(100, 100)", "3:Moved(110, 100)+(10, 0)", "3:Stationary(110, 100)", "3:Ended(120, 100)+(10, 0)", "none"], phases);
    }

    [Fact]
    public void Several_moves_between_frames_merge_and_a_press_and_release_in_one_frame_stays_visible()
    {
        _input.PointerDown(0, new Vector2(10, 10));
        _input.PointerMove(0, new Vector2(20, 10));
        _input.PointerMove(0, new Vector2(30, 10));
        _input.PointerUp(0, new Vector2(30, 10));
        List<PointerInputEvent> events = [];
        List<Touch> touches = [];
        // The routine runs to its first wait at once and resumes inside the next step, where the
        // frame's events and touches can be read.
        Watcher.StartRoutine(Capture());
        _world.Step(Frame);

        // The moves to 20 and 30 become one Move to 30, while Down and Up keep their own entries
        // and their order.
        Assert.Equal(
            [new PointerInputEvent(PointerInputKind.Down, 0, new Vector2(10, 10)), new PointerInputEvent(PointerInputKind.Move, 0, new Vector2(30, 10)),
             new PointerInputEvent(PointerInputKind.Up, 0, new Vector2(30, 10))],
            events);
        var t = Assert.Single(touches);
        Assert.Equal(TouchPhase.Ended, t.Phase);
        // The touch is already Ended when first seen, yet it still knows where it was pressed.
        Assert.Equal(new Vector2(10, 10), t.PressPosition);
        return;

        IEnumerator<Routines.Wait?> Capture()
        {
            yield return null;
            events.AddRange(_input.FramePointerEvents);
            touches.AddRange(PlayerInput.Touches);
        }
    }

    [Fact]
    public void The_hovering_mouse_is_a_pointer_but_not_a_touch()
    {
        _input.PointerMove(InputState.MousePointerId, new Vector2(5, 5));
        _world.Step(Frame);

        // The mouse can be looked up by its id although Touches leaves it out while no button is
        // down.
        Assert.True(PlayerInput.TryGetTouch(InputState.MousePointerId, out var mouse));
        Assert.False(mouse.IsPressed);
        Assert.Empty(PlayerInput.Touches);
        Assert.Equal(new Vector2(5, 5), PlayerInput.MousePosition);

        _input.PointerLeave(InputState.MousePointerId);
        _world.Step(Frame);
        // The check comes two frames after the leave, so it does not fix which of them drops the
        // pointer.
        _world.Step(Frame);
        Assert.False(PlayerInput.TryGetTouch(InputState.MousePointerId, out _));
    }

    [Fact]
    public void Tilt_typed_text_and_scrolling_are_read_per_frame()
    {
        _input.HasTilt = true;
        _input.SetAcceleration(new Vector3(0.25f, -1f, 0f));
        _input.TypeText("ab");
        // A second piece of text in the same frame is appended: "ab" and "c" read as "abc".
        _input.TypeText("c");
        _input.Scroll(new Vector2(0, 2));
        string typed = "";
        Vector2 scrolled = default;
        Watcher.StartRoutine(Capture());
        _world.Step(Frame);

        Assert.Equal("abc", typed);
        Assert.Equal(new Vector2(0, 2), scrolled);
        Assert.True(PlayerInput.HasTilt);
        Assert.Equal(0.25f, PlayerInput.Acceleration.x);
        // Typed text is gone once the frame is over, while the tilt reading above remains.
        Assert.Equal("", PlayerInput.TypedText);
        return;

        IEnumerator<Routines.Wait?> Capture()
        {
            yield return null;
            typed = PlayerInput.TypedText;
            scrolled = PlayerInput.ScrollDelta;
        }
    }

    [Fact]
    public void Quit_and_links_are_recorded_for_the_backend_and_the_platform_is_the_one_it_reports()
    {
        var asked = new List<string>();
        _input.UrlRequested += asked.Add;
        _input.Platform = RuntimePlatform.IPhone;

        Application.OpenUrl("https://example.org/rate");
        // Quitting only sets a flag for the backend to act on, so execution carries on to the
        // checks below.
        Application.Quit();

        Assert.True(_input.QuitRequested);
        Assert.True(Application.IsQuitRequested);
        Assert.Equal(["https://example.org/rate"], asked);
        // A request both raises the event and joins a queue; taking the queue returns its entries
        // and empties it.
        Assert.Equal(["https://example.org/rate"], _input.TakeUrlRequests());
        Assert.Empty(_input.PendingUrls);
        Assert.Equal(RuntimePlatform.IPhone, Device.Platform);
        Assert.Equal("iOS", Device.PlatformName);
        Assert.True(Device.IsApple);
    }
}
