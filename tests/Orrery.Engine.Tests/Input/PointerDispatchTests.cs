/*
 * Checks which object receives each pointer event and in what order. Tests build a scene through
 * Load, act with Down, Move, Up or Tap from PointerScene, and compare what the probes wrote to
 * PointerLog. Positions are given in world units and turned into pixels by Px. Down, Move and Up
 * each take a frame of their own; where events must share a frame, the tests feed Input directly
 * and step the world once.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;

namespace Orrery.Engine.Tests.Input;

public class PointerDispatchTests : PointerScene
{
    [Fact]
    public void A_press_dragged_and_released_on_its_object_runs_the_whole_sequence_in_order()
    {
        Load(s => Probed(Box(s, "A", -4, 0)));

        Down(Px(-4, 0));
        Move(Px(-3.5f, 0));
        Up(Px(-3.5f, 0));

        // The click still comes after a drag because the same object took both the press and the
        // drag. Drop comes before EndDrag, and Exit is last, as a lifted finger no longer hovers.
        Assert.Equal(
            ["A:Enter", "A:Down", "A:BeginDrag", "A:Drag", "A:Up", "A:Click", "A:Drop", "A:EndDrag", "A:Exit"],
            PointerLog.Entries);
    }

    [Fact]
    public void Press_and_release_within_one_frame_is_still_a_full_tap()
    {
        Load(s => Probed(Box(s, "A", 0, 0)));

        // Both events wait for the same step, so the press must not be lost when the release is
        // already there.
        Input.PointerDown(0, Px(0, 0));
        Input.PointerUp(0, Px(0, 0));
        World.Step(Frame);

        Assert.Equal(["A:Enter", "A:Down", "A:Up", "A:Click", "A:Exit"], PointerLog.Entries);
    }

    /// <summary>
    /// A click needs press and release on the same handler. With A at -4 and B at 4, only the first
    /// case has both on one object.
    /// </summary>
    [Theory]
    [InlineData(-4f, -4f, "A:Click")]
    [InlineData(-4f, 4f, "")]     // released over another handler
    [InlineData(-4f, 0f, "")]     // released over nothing
    [InlineData(0f, -4f, "")]     // pressed over nothing, released over A
    [InlineData(4f, -4f, "")]     // pressed over B, released over A
    public void Click_only_when_released_over_the_pressed_object(float pressX, float releaseX, string expectedClicks)
    {
        Load(s =>
        {
            Probed(Box(s, "A", -4, 0));
            Probed(Box(s, "B", 4, 0));
        });

        Down(Px(pressX, 0));
        Move(Px(releaseX, 0));
        Up(Px(releaseX, 0));

        Assert.Equal(expectedClicks, string.Join(",", PointerLog.Entries.Where(e => e.EndsWith(":Click"))));
    }

    [Fact]
    public void Up_drag_and_end_drag_stay_with_the_pressed_object_and_drop_goes_to_the_one_under_the_pointer()
    {
        Load(s =>
        {
            Probed(Box(s, "A", -4, 0));
            Probed(Box(s, "B", 4, 0));
        });

        Down(Px(-4, 0));
        Move(Px(4, 0));
        Move(Px(4.5f, 0));
        Up(Px(4.5f, 0));

        // Hovering changes before the drag begins, so A:Exit and B:Enter precede A:BeginDrag. Each
        // of the two moves gives one Drag; the release at the last position adds none.
        Assert.Equal(
            ["A:Enter", "A:Down", "A:Exit", "B:Enter", "A:BeginDrag", "A:Drag", "A:Drag", "A:Up", "B:Drop", "A:EndDrag", "B:Exit"],
            PointerLog.Entries);
    }

    /// <summary>
    /// The threshold is inclusive: with 10, a move of 9 pixels is not enough and one of exactly 10
    /// is. The move that reaches it sends both BeginDrag and Drag.
    /// </summary>
    [Theory]
    [InlineData(10f, 9f, false)]
    [InlineData(10f, 10f, true)]
    [InlineData(30f, 20f, false)]
    [InlineData(30f, 31f, true)]
    public void A_drag_begins_only_once_the_pointer_has_moved_the_threshold(float threshold, float movedPixels, bool begins)
    {
        Load(s => Probed(Box(s, "A", 0, 0)));
        Pointers.DragThreshold = threshold;

        Down(Px(0, 0));
        Move(Px(0, 0) + new Vector2(0, movedPixels));

        Assert.Equal(begins, PointerLog.Entries.Contains("A:BeginDrag"));
        Assert.Equal(begins, PointerLog.Entries.Contains("A:Drag"));
    }

    [Fact]
    public void A_drag_taken_over_by_an_ancestor_finishes_the_press_without_a_click()
    {
        // A button inside a scrolling area: dragging scrolls, and the button must not click.
        Load(s =>
        {
            var area = Box(s, "Area", 0, 0, 6);
            area.AddComponent<DragProbe>();
            var button = Box(s, "Button", 0, 0, 2, area);
            button.AddComponent<ClickProbe>();
        });

        Down(Px(0, 0));
        Move(Px(0, 0.5f));
        // Releasing away from the last move counts as movement, which gives the second Area:Drag.
        Up(Px(0, 0));

        // Released over the button, which still does not click: the drag ended its press.
        Assert.Equal(["Button:Down", "Area:BeginDrag", "Area:Drag", "Area:Drag", "Area:EndDrag"], PointerLog.Entries);
    }

    [Fact]
    public void The_event_goes_to_the_first_ancestor_with_a_handler_and_no_further()
    {
        SceneObject? parent = null;
        Load(s =>
        {
            // Only Child has a collider and it has no probe, so the hit has to climb to Parent,
            // and to Grand when Parent cannot take it.
            var grand = Probed(s.CreateObject("Grand"));
            parent = Probed(s.CreateObject("Parent"));
            parent.Transform.SetParent(grand.Transform, false);
            Box(s, "Child", 0, 0, 2, parent);
        });

        Tap(Px(0, 0));
        // Compares clicks alone, since Enter and Exit also go to ancestors of the object under the
        // pointer.
        Assert.Equal(["Parent:Click"], Only("Parent:Click").Concat(Only("Grand:Click")));

        PointerLog.Clear();
        // A disabled handler is passed over in the search, so the whole tap moves up to Grand.
        parent!.GetComponent<PointerProbe>()!.Enabled = false;
        Tap(Px(0, 0));
        Assert.Equal(["Grand:Enter", "Grand:Down", "Grand:Up", "Grand:Click", "Grand:Exit"], PointerLog.Entries);
    }

    [Fact]
    public void Every_enabled_handler_on_the_object_receives_the_event_and_a_disabled_one_nothing()
    {
        Load(s =>
        {
            var a = Box(s, "A", 0, 0);
            a.AddComponent<PointerProbe>().label = "first";
            a.AddComponent<PointerProbe>().label = "off";
            a.AddComponent<PointerProbe>().label = "second";
            // Switches off the middle probe, to show that the search goes on past it and keeps the
            // order in which the probes were added.
            a.GetComponents<PointerProbe>()[1].Enabled = false;
        });

        Tap(Px(0, 0));

        Assert.Equal(["first:Click", "second:Click"], PointerLog.Entries.Where(e => e.EndsWith(":Click")));
        Assert.Empty(Only("off:"));
    }

    [Fact]
    public void An_inactive_object_receives_nothing_and_hides_nothing()
    {
        SceneObject? front = null;
        Load(s =>
        {
            // The smaller z is nearer, so Front at -1 would take the tap from Back at 1 if it were
            // active.
            Probed(Box(s, "Back", 0, 0, 2, null, 1f));
            front = Probed(Box(s, "Front", 0, 0, 2, null, -1f));
        });
        front!.SetActive(false);

        Tap(Px(0, 0));

        Assert.Empty(Only("Front:"));
        Assert.Contains("Back:Click", PointerLog.Entries);
    }

    [Fact]
    public void Enter_and_exit_follow_the_pointer_while_it_is_pressed()
    {
        Load(s =>
        {
            Probed(Box(s, "A", -2, 0));
            Probed(Box(s, "B", 2, 0));
        });

        Down(Px(-2, 0));
        Move(Px(2, 0));
        Move(Px(-2, 0));

        // Drag and press entries are filtered out here; the pointer is held down throughout, and
        // hovering still changes with each move.
        Assert.Equal(["A:Enter", "A:Exit", "B:Enter", "B:Exit", "A:Enter"], PointerLog.Entries.Where(e => e.EndsWith("Enter") || e.EndsWith("Exit")));
    }

    [Fact]
    public void Enter_and_exit_are_not_repeated_for_a_parent_when_moving_between_its_children()
    {
        Load(s =>
        {
            var panel = Probed(s.CreateObject("Panel"));
            Probed(Box(s, "Left", -1.5f, 0, 2, panel));
            Probed(Box(s, "Right", 1.5f, 0, 2, panel));
        });

        Move(Px(-1.5f, 0), InputState.MousePointerId);
        Move(Px(1.5f, 0), InputState.MousePointerId);
        Move(Px(6, 0), InputState.MousePointerId);

        // Entering goes from the child up to the panel. Between Left and Right only the children
        // change, as the pointer stays within Panel; leaving both ends the child's hover first and
        // then the panel's.
        Assert.Equal(["Left:Enter", "Panel:Enter", "Left:Exit", "Right:Enter", "Right:Exit", "Panel:Exit"], PointerLog.Entries);
    }

    [Fact]
    public void The_mouse_hovers_without_a_button_and_keeps_hovering_after_a_click()
    {
        Load(s => Probed(Box(s, "A", 0, 0)));
        const int mouse = InputState.MousePointerId;

        Move(Px(0, 0), mouse);
        Down(Px(0, 0), mouse);
        Up(Px(0, 0), mouse);
        // The button is up again, so this move over A adds no entry: no drag, and no second Enter.
        // Exit comes only with the move to 5, where a finger would have left on release.
        Move(Px(0.2f, 0), mouse);
        Move(Px(5, 0), mouse);

        Assert.Equal(["A:Enter", "A:Down", "A:Up", "A:Click", "A:Exit"], PointerLog.Entries);
    }

    [Fact]
    public void Two_pointers_press_drag_and_click_independently()
    {
        Load(s =>
        {
            Probed(Box(s, "A", -4, 0));
            Probed(Box(s, "B", 4, 0));
        });

        // Both presses fall in one frame and are handled in the order they were fed, so all of
        // pointer 0's entries for it come first.
        Input.PointerDown(0, Px(-4, 0));
        Input.PointerDown(1, Px(4, 0));
        World.Step(Frame);
        Move(Px(4.5f, 0), id: 1);
        Up(Px(-4, 0), id: 0);
        Up(Px(4.5f, 0), id: 1);

        string Line(PointerSeen p) => $"{p.Entry}#{p.PointerId}";
        // Only pointer 1 moves, so only B sees a drag, and A's release in between leaves that drag
        // untouched.
        Assert.Equal(
            ["A:Enter#0", "A:Down#0", "B:Enter#1", "B:Down#1", "B:BeginDrag#1", "B:Drag#1", "A:Up#0", "A:Click#0", "A:Exit#0",
             "B:Up#1", "B:Click#1", "B:Drop#1", "B:EndDrag#1", "B:Exit#1"],
            PointerLog.Seen.Select(Line));
    }

    [Fact]
    public void Event_data_carries_the_press_point_the_current_hit_and_the_dragged_object()
    {
        Load(s =>
        {
            // The different depths, 2 and 1, show in the z of each world point which object it was
            // taken from.
            Probed(Box(s, "A", -4, 0, 2, null, 2f));
            Probed(Box(s, "B", 4, 0, 2, null, 1f));
        });

        Down(Px(-4, 0.5f));
        Move(Px(4, -0.5f));

        var down = PointerLog.Seen.Single(p => p.Entry == "A:Down");
        Assert.Equal(new Vector3(-4, 0.5f, 2), down.PressWorld);
        Assert.Equal("A", down.Hit);
        Assert.Equal("A", down.Press);
        // The object to be dragged is already chosen at the press, before any movement has reached
        // the threshold.
        Assert.Equal("A", down.Drag);
        var drag = PointerLog.Seen.Single(p => p.Entry == "A:Drag");
        // During the drag the hit follows the pointer to B, while the press point stays where it
        // was on A.
        Assert.Equal("B", drag.Hit);
        Assert.Equal(new Vector3(4, -0.5f, 1), drag.HitWorld);
        Assert.Equal(new Vector3(-4, 0.5f, 2), drag.PressWorld);
        Assert.Equal(Px(4, -0.5f), drag.Position);
    }

    [Fact]
    public void Colliders_switched_on_while_time_stands_still_take_pointer_presses()
    {
        SceneObject? a = null;
        Load(s =>
        {
            a = Probed(Box(s, "A", 0, 0));
            a.SetActive(false);
        });
        // With game time stopped, the pointer has to find the collider, and its new place at x =
        // 3, without game time moving on.
        World.TimeScale = 0f;
        a!.SetActive(true);
        a.Transform.LocalPosition = new Vector3(3, 0, 0);

        Tap(Px(3, 0));

        Assert.Contains("A:Click", PointerLog.Entries);
    }

    [Fact]
    public void A_switched_off_collider_lets_the_press_through_to_the_one_behind()
    {
        SceneObject? front = null;
        Load(s =>
        {
            Probed(Box(s, "Back", 0, 0, 2, null, 1f));
            front = Probed(Box(s, "Front", 0, 0, 2, null, -1f));
        });

        Tap(Px(0, 0));
        // Only the collider goes off; the object and its probe stay active, yet the second tap
        // passes through to Back.
        front!.GetComponent<BoxCollider2D>()!.Enabled = false;
        Tap(Px(0, 0));

        Assert.Equal(["Front:Click", "Back:Click"], PointerLog.Entries.Where(e => e.EndsWith(":Click")));
    }
}
