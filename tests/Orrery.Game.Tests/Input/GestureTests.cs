/*
 * Plays touch gestures through simulated pointers: swipes, pinch zoom, one-finger panning and
 * dragging a collider. Each test builds a small room in code, loads it, presses and moves pointers
 * at pixel positions, and steps frames so that the components can react before the result is read.
 * PlayRoom.Px turns world points into those pixels, with the world origin at the screen centre.
 * Components are created inside the room callback and kept in locals, which are filled only once
 * the room has been loaded.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Input;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Input;

public class GestureTests
{
    /// <summary>A swipe of 144 pixels at <paramref name="degrees"/> from the x axis, over a swipe object whose direction marker lies along +x.</summary>
    [Theory]
    [InlineData(0f, true, true)]      // exactly along the direction
    [InlineData(20f, true, true)]     // inside the 25.8 degree cone
    [InlineData(30f, true, false)]    // outside it
    [InlineData(-30f, true, false)]
    [InlineData(180f, true, true)]    // reversed, both ways allowed
    [InlineData(180f, false, false)]  // reversed, one way only
    [InlineData(200f, true, true)]
    [InlineData(90f, true, false)]    // across
    public void A_swipe_counts_only_along_the_configured_direction(float degrees, bool biDirectional, bool expected)
    {
        using var game = new PlayRoom();
        OnSwipe? swipe = null;
        game.Room("Hall", s =>
        {
            var area = PlayRoom.Prop(s, "Drawer", 0, 0, side: 6);
            swipe = area.AddComponent<OnSwipe>();
            swipe.biDirectional = biDirectional;
            // The marker's position relative to the swipe object gives the allowed direction, here
            // straight along +x.
            var marker = s.CreateObject("Towards");
            marker.Transform.LocalPosition = new Vector3(3, 0, 0);
            swipe.directionTransform = marker.Transform;
        });
        game.Load("Hall");
        var seen = new List<Vector2>();
        swipe!.SwipedV2.AddListener(seen.Add);

        var rad = degrees * Mathx.Deg2Rad;
        var from = PlayRoom.Px(0, 0);
        // The drag ends at from + 144 x (cos, sin); at 90 degrees that is 144 pixels straight up,
        // across the marker's direction.
        game.Drag(from, from + new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 144f);

        Assert.Equal(expected ? 1 : 0, seen.Count);
        // The reported vector is in screen pixels here. It is compared by distance because cosine,
        // sine and the pointer arithmetic leave small rounding errors.
        if (expected) Assert.True((seen[0] - new Vector2(MathF.Cos(rad), MathF.Sin(rad)) * 144f).magnitude < 1e-3f, $"swipe vector {seen[0]}");
    }

    [Theory]
    [InlineData(true, 1)]   // no direction: even a tap is a (zero) swipe
    [InlineData(false, 0)]  // with a direction a tap is rejected
    public void A_tap_is_a_zero_swipe(bool withoutDirection, int expected)
    {
        using var game = new PlayRoom();
        OnSwipe? swipe = null;
        game.Room("Hall", s =>
        {
            swipe = PlayRoom.Prop(s, "Drawer", 0, 0).AddComponent<OnSwipe>();
            var marker = s.CreateObject("Towards");
            marker.Transform.LocalPosition = new Vector3(0, 2, 0);
            // A zero vector has no angle to compare with a direction, so only the swipe without a
            // marker accepts the tap.
            if (!withoutDirection) swipe.directionTransform = marker.Transform;
        });
        game.Load("Hall");
        var count = 0;
        swipe!.Swiped.AddListener(() => count++);

        game.Tap(PlayRoom.Px(0, 0));

        Assert.Equal(expected, count);
    }

    [Fact]
    public void Swipe_positions_from_a_swipe_area_drive_a_swipe_and_the_drag_points_back_to_the_press()
    {
        using var game = new PlayRoom();
        SwipeArea? area = null;
        OnSwipe? swipe = null;
        game.Room("Hall", s =>
        {
            area = PlayRoom.Prop(s, "Area", 0, 0, side: 8).AddComponent<SwipeArea>();
            area.sens = 2f;
            swipe = s.CreateObject("Recogniser").AddComponent<OnSwipe>();
        });
        game.Load("Hall");
        var drags = new List<Vector2>();
        var swipes = new List<Vector2>();
        // The area's begin and end positions go straight into the recogniser's press and release
        // handlers. They are world points, so the resulting swipe is in world units and not in
        // pixels.
        area!.onSwipeBegin.AddListener(swipe!.OnPointerDown);
        area.onSwipeEnd.AddListener(swipe.OnPointerUp);
        area.onSwipeDrag.AddListener(drags.Add);
        swipe.SwipedV2.AddListener(swipes.Add);

        game.Drag(PlayRoom.Px(-1, 0), PlayRoom.Px(2, 1), steps: 3);

        // The last drag is at (2, 1) after a press at (-1, 0): (-1 - 2, 0 - 1) x 2 = (-6, -2). The
        // swipe runs the other way and ignores sens, giving (3, 1).
        Assert.Equal(new Vector2(-6, -2), drags[^1]);   // (press - now) x sens
        Assert.Equal([new Vector2(3, 1)], swipes);       // world release - world press
        Assert.False(area.isPressed);
    }

    [Fact]
    public void A_pinch_zooms_by_the_finger_spread_per_screen_height_within_the_bounds()
    {
        using var game = new PlayRoom();
        PinchScale? pinch = null;
        game.Room("Study", s =>
        {
            var map = PlayRoom.Prop(s, "Map", 0, 0, side: 8);
            pinch = map.AddComponent<PinchScale>();
        });
        game.Load("Study");
        var map = pinch!.SceneObject;
        var helper = pinch.helper!;

        // The fingers start 200 pixels apart around (640, 360), the screen centre, which is the
        // world origin. Later spreads are measured against these 200 pixels.
        game.Input.PointerDown(0, new Vector2(540, 360));
        game.Input.PointerDown(1, new Vector2(740, 360));
        game.Frames(2);
        // The helper becomes the map's parent at the point between the fingers, so scaling the
        // helper zooms the map around that point. The scale is therefore read from the helper and
        // not from the map.
        Assert.Same(helper.Transform, map.Transform.Parent);
        Assert.Equal(Vector3.zero, helper.Transform.Position);   // the pivot sits between the fingers

        game.Input.PointerMove(0, new Vector2(450, 360));
        game.Input.PointerMove(1, new Vector2(830, 360));   // 180 pixels more: a quarter of the screen height
        game.Frames(2);
        // The spread grew from 200 to 380 pixels, and 1 + 180 / 720 = 1.25.
        Assert.Equal(new Vector3(1.25f, 1.25f, 1.25f), helper.Transform.LocalScale);

        game.Input.PointerMove(0, new Vector2(0, 360));
        game.Input.PointerMove(1, new Vector2(1280, 360));  // more than a screen height: stops at the bound
        game.Frames(2);
        // Unbounded, 1 + (1280 - 200) / 720 would be 2.5; the upper bound holds it at 2.
        Assert.Equal(new Vector3(2, 2, 2), helper.Transform.LocalScale);

        game.Input.PointerMove(0, new Vector2(630, 360));
        game.Input.PointerMove(1, new Vector2(650, 360));   // closer than at the start: stops at the lower bound
        game.Frames(2);
        // A spread of 20 pixels would give 1 - 180 / 720 = 0.75, below the lower bound of 1.
        Assert.Equal(Vector3.one, helper.Transform.LocalScale);

        // Lifting one finger ends the pinch and forgets both: the other one does not pan.
        game.Input.PointerUp(0, new Vector2(630, 360));
        game.Frames();
        Assert.Empty(pinch.touches);
        // Finger 1 is still down here, so a pinch that had kept it would pan the map with the next
        // move.
        var before = map.Transform.Position;
        game.Input.PointerMove(1, new Vector2(1000, 600));
        game.Frames(2);
        Assert.Equal(before, map.Transform.Position);
        Assert.Equal(Vector3.one, helper.Transform.LocalScale);
    }

    [Fact]
    public void One_finger_pans_past_the_threshold_and_switching_off_puts_the_object_back()
    {
        using var game = new PlayRoom();
        PinchScale? pinch = null;
        game.Room("Study", s => pinch = PlayRoom.Prop(s, "Map", 1, 0, side: 4).AddComponent<PinchScale>());
        game.Load("Study");
        var map = pinch!.Transform;

        game.Input.PointerDown(0, PlayRoom.Px(1, 0));
        game.Frames();
        // The threshold is compared with the squared distance: half a unit gives 0.5 x 0.5 = 0.25.
        game.Input.PointerMove(0, PlayRoom.Px(1.5f, 0));   // 0.25 squared: under the threshold
        game.Frames();
        Assert.Equal(new Vector3(1, 0, 0), map.Position);
        game.Input.PointerMove(0, PlayRoom.Px(3, 1));
        game.Frames();
        // Once past the threshold the map takes the whole movement since the press, (2, 1),
        // including the part that was held back before.
        Assert.Equal(new Vector3(3, 1, 0), map.Position);
        game.Input.PointerUp(0, PlayRoom.Px(3, 1));
        game.Frames();

        // Disabling restores the position from before the gesture without a frame being stepped.
        pinch.Enabled = false;
        Assert.Equal(new Vector3(1, 0, 0), map.Position);
        Assert.Equal(Vector3.one, map.LocalScale);
    }

    [Theory]
    [InlineData(0.5f, 3f, 0.5f, 2f)]
    [InlineData(0.2f, 0.5f, 0.5f, 1f)]
    [InlineData(1.5f, 1.5f, 1.5f, 1.5f)]
    [InlineData(3f, -1f, 2f, 1f)]
    public void Set_scale_clamps_every_axis(float x, float y, float ex, float ey)
    {
        using var game = new PlayRoom();
        PinchScale? pinch = null;
        game.Room("Study", s =>
        {
            pinch = PlayRoom.Prop(s, "Map", 0, 0).AddComponent<PinchScale>();
            // The lower bounds differ between x and y, so the cases show that each axis has its
            // own limit: (3, -1) becomes (2, 1), and (0.2, 0.5) becomes (0.5, 1).
            pinch.minScale = new Vector3(0.5f, 1f, 1f);
        });
        game.Load("Study");

        pinch!.SetScale(pinch.Transform, new Vector3(x, y, 1));

        Assert.Equal(new Vector3(ex, ey, 1), pinch.Transform.LocalScale);
    }

    [Fact]
    public void A_dragged_collider_follows_the_finger_on_top_and_returns_to_its_place()
    {
        using var game = new PlayRoom();
        DraggableCollider? drag = null;
        DragListener? listener = null;
        game.Room("Study", s =>
        {
            var tile = PlayRoom.Prop(s, "Tile", -2, 1, side: 1);
            // A depth other than zero shows that dragging changes only x and y, and the sorting
            // order of 4 set next must come back after the drag.
            tile.Transform.LocalPosition = new Vector3(-2, 1, 2);
            tile.AddComponent<SpriteRenderer>().sortingOrder = 4;
            drag = tile.AddComponent<DraggableCollider>();
            listener = tile.AddComponent<DragListener>();
        });
        game.Load("Study");
        var tile = drag!.Transform;
        var sprite = tile.SceneObject.GetComponent<SpriteRenderer>()!;

        // Grabbed a quarter unit right of its centre: it keeps that offset to the finger.
        game.Input.PointerDown(0, PlayRoom.Px(-1.75f, 1));
        game.Frames();
        Assert.Equal(DraggableCollider.DragSortingOrder, sprite.sortingOrder);
        Assert.Equal(["begin"], listener!.calls);
        game.Input.PointerMove(0, PlayRoom.Px(2.25f, -1));
        game.Frames(2);
        // The finger is at 2.25 and the grab offset is 0.25, so the centre lands at x = 2; z stays
        // 2.
        Assert.Equal(new Vector3(2, -1, 2), tile.Position);

        game.Input.PointerUp(0, PlayRoom.Px(2.25f, -1));
        game.Frames();
        Assert.Equal(new Vector3(-2, 1, 2), tile.Position);
        Assert.Equal(4, sprite.sortingOrder);
        Assert.Equal(["begin", "end"], listener.calls);

        // Switched off while held: back at once.
        game.Input.PointerDown(0, PlayRoom.Px(-2, 1));
        game.Frames();
        game.Input.PointerMove(0, PlayRoom.Px(0, 0));
        game.Frames(2);
        // No frame is stepped after this, so the return has to happen during the disabling itself.
        drag.Enabled = false;
        Assert.Equal(new Vector3(-2, 1, 2), tile.Position);
    }

    /// <summary>
    /// Sits on the same object as the DraggableCollider, which calls it through the two interfaces;
    /// the list keeps the order of the calls.
    /// </summary>
    public sealed class DragListener : Behaviour, IBeginColliderDrag, IEndColliderDrag
    {
        public readonly List<string> calls = [];

        public void OnBeginColliderDrag() => calls.Add("begin");

        public void OnEndColliderDrag() => calls.Add("end");
    }
}
