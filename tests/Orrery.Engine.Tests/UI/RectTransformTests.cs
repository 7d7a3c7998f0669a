/*
 * Checks how RectTransform turns anchors, pivot, anchored position and size delta into a screen
 * rectangle, and how it stays in step with the plain transform position when either side is
 * written. The tests build a small hierarchy with UiScene, change one thing (a parent, a size, the
 * screen, the scaler or raw fields) and compare the result with numbers worked out by hand. Unless
 * a test changes the screen, the canvas is 1280 x 720 with its pivot at (640, 360), which is why
 * local positions directly below it differ from screen positions by that amount.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.UI;

public class RectTransformTests
{
    private static Vector2 V(float x, float y) => new(x, y);

    /// <summary>
    /// Compares to three decimals, since scaling, turning and summing along the parent chain leave
    /// small float errors that an exact comparison of rectangles would trip over.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.x, actual.x, 3);
        Assert.Equal(expected.y, actual.y, 3);
        Assert.Equal(expected.width, actual.width, 3);
        Assert.Equal(expected.height, actual.height, 3);
    }

    // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta → screen rectangle on a 1280 x 720 canvas
    [Theory]
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0f, 0f, 100f, 50f, 590f, 335f, 100f, 50f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 10f, 20f, 100f, 50f, 10f, 20f, 100f, 50f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, -10f, -20f, 100f, 50f, 1170f, 650f, 100f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -40f, 10f, 20f, 1260f, 680f)]
    [InlineData(0f, 0.5f, 1f, 0.5f, 0.5f, 0f, 0f, 100f, 0f, 80f, 0f, 460f, 1280f, 80f)]
    [InlineData(0.25f, 0.25f, 0.75f, 0.75f, 0f, 1f, 5f, -5f, 10f, 10f, 325f, 165f, 650f, 370f)]
    public void Rectangle_on_the_canvas_follows_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var ui = new UiScene(b => b.Element("E", b.Canvas(), V(aMinX, aMinY), V(aMaxX, aMaxY), V(pX, pY), V(posX, posY), V(sdX, sdY)));
        var rt = ui.Rect("E");

        // Size is the anchor span plus the size delta. In the last case the anchors span 640 x 360
        // from (320, 180), so the size is 650 x 370. The pivot (0, 1) picks the span's upper-left
        // corner (320, 540), the offset moves it to (325, 535), and the rectangle hangs below it
        // from y = 535 - 370 = 165.
        AssertRect(new Rect(x, y, w, h), rt.ScreenRect);
        Assert.Equal(new Vector2(w, h), rt.Size);
        // The transform sits on the pivot, in screen pixels (the canvas's world space).
        Assert.Equal(new Vector2(x + pX * w, y + pY * h), (Vector2)rt.Position);
    }

    // Child of a 400 x 200 panel whose lower-left corner is at (100, 100).
    [Theory]
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, 0f, 0f, 50f, 50f, 450f, 100f, 50f, 50f)]
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -10f, -10f, 105f, 105f, 390f, 190f)]
    [InlineData(0f, 1f, 0.5f, 1f, 0f, 1f, 10f, -10f, 0f, 30f, 110f, 260f, 200f, 30f)]
    public void Nested_rectangles_resolve_through_the_parent_chain(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pX, float pY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var ui = new UiScene(b =>
        {
            var panel = b.Element("Panel", b.Canvas(), V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(400, 200));
            b.Element("E", panel, V(aMinX, aMinY), V(aMaxX, aMaxY), V(pX, pY), V(posX, posY), V(sdX, sdY));
        });

        // The anchors are fractions of the panel, not of the canvas. In the last case the width is
        // half of 400, or 200. The pivot starts at the panel's upper-left corner (100, 300) and
        // moves to (110, 290), so with a height of 30 the bottom edge is at 260.
        AssertRect(new Rect(x, y, w, h), ui.Rect("E").ScreenRect);
    }

    [Fact]
    public void Scale_and_turn_of_the_chain_apply_to_the_screen_corners()
    {
        using var ui = new UiScene(b =>
        {
            var panel = b.Element("Panel", b.Canvas(), 0, 0, 200, 200);
            panel.Transform.LocalScale = new Vector3(2, 2, 1);
            var e = b.Element("E", panel, 50, 0, 20, 10);
            e.Transform.LocalEulerZ = 90;
        });
        var rt = ui.Rect("E");

        // Pivot at 640 + 2 * 50; a quarter turn makes the 20 x 10 element 20 wide and 40 tall on screen.
        AssertRect(new Rect(730, 340, 20, 40), rt.ScreenRect);
        // The two points tell the turned shape from the unturned one. Unturned, the element would
        // cover 720 to 760 by 350 to 370, which leaves out (735, 375) and touches (760, 362);
        // turned, it covers 730 to 750 by 340 to 380.
        Assert.True(rt.ContainsScreenPoint(new Vector2(735, 375)));
        Assert.False(rt.ContainsScreenPoint(new Vector2(760, 362)));
    }

    [Fact]
    public void Moving_by_transform_moves_the_anchored_position_and_back()
    {
        using var ui = new UiScene(b => b.Element("E", b.Canvas(), V(0, 0), V(0, 0), V(0, 0), V(10, 20), V(100, 50)));
        var rt = ui.Rect("E");
        // The local position is measured from the canvas pivot, so it is (10 - 640, 20 - 360) =
        // (-630, -340) here, while the anchored position is measured from the lower-left corner.
        var start = rt.LocalPosition;

        rt.Position = new Vector3(200, 300, rt.Position.z);
        Assert.Equal(V(200, 300), rt.AnchoredPosition);
        AssertRect(new Rect(200, 300, 100, 50), rt.ScreenRect);

        rt.LocalPosition = start;
        Assert.Equal(V(10, 20), rt.AnchoredPosition);
    }

    [Fact]
    public void Resizing_a_parent_keeps_the_anchored_positions_and_moves_the_transforms_below()
    {
        using var ui = new UiScene(b =>
        {
            var panel = b.Element("Panel", b.Canvas(), V(0, 0), V(0, 0), V(0, 0), V(100, 100), V(400, 200));
            var corner = b.Element("Corner", panel, V(1, 1), V(1, 1), V(1, 1), V(-5, -5), V(20, 20));
            b.Element("Dot", corner, V(0, 0), V(0, 0), V(0, 0), V(2, 2), V(4, 4));
        });

        // No frame is run after this write, so the new size has to reach the child and the
        // grandchild by the time their transforms are read.
        ui.Rect("Panel").SizeDelta = new Vector2(600, 300);

        Assert.Equal(V(-5, -5), ui.Rect("Corner").AnchoredPosition);
        // Read straight from the transforms, as code that moves objects by transform would.
        Assert.Equal(new Vector2(695, 395), (Vector2)ui["Corner"].Transform.Position);
        // The corner element is 20 x 20 with its pivot at the upper right, so its lower-left
        // corner is (675, 375). The dot sits 2 further in on both axes.
        Assert.Equal(new Vector2(677, 377), (Vector2)ui["Dot"].Transform.Position);
    }

    [Fact]
    public void Screen_size_and_scaler_changes_reach_every_rectangle()
    {
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            b.Element("TopRight", canvas, V(1, 1), V(1, 1), V(1, 1), V(-10, -10), V(100, 50));
        });
        var canvasObj = ui["Canvas"];

        // Screen is static and outlives the world; UiScene.Dispose puts the usual size back for
        // the tests that follow.
        Screen.Width = 1600;
        Screen.Height = 900;
        ui.Step();
        Assert.Equal(new Vector2(1590, 890), (Vector2)ui["TopRight"].Transform.Position);

        // The scaler joins a canvas that has already been laid out, so the step below has to
        // recompute elements that hold a valid layout for scale 1.
        var scaler = canvasObj.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(800, 450);
        ui.Step();
        // Twice the reference resolution: canvas units are two pixels, so the margin and size double.
        AssertRect(new Rect(1380, 780, 200, 100), ui.Rect("TopRight").ScreenRect);
        Assert.Equal(new Vector2(800, 450), ui.Rect("Canvas").Size);
    }

    [Fact]
    public void Root_canvas_covers_the_screen_whatever_its_parent_placement()
    {
        using var ui = new UiScene(b =>
        {
            var holder = b.Object("UI");
            // With this offset applied, the canvas would start at (-300, 40) and not at the
            // screen's corner.
            holder.Transform.LocalPosition = new Vector3(-300, 40, 0);
            b.Element("E", b.Canvas(parent: holder), V(0, 0), V(0, 0), V(0, 0), V(0, 0), V(10, 10));
        });

        AssertRect(new Rect(0, 0, 1280, 720), ui.Rect("Canvas").ScreenRect);
        AssertRect(new Rect(0, 0, 10, 10), ui.Rect("E").ScreenRect);
    }

    [Theory]
    [InlineData(30f, 40f)]
    [InlineData(0f, 0f)]
    public void Adding_a_rectangle_replaces_the_plain_transform_and_keeps_placement_and_children(float x, float y)
    {
        using var ui = new UiScene(b =>
        {
            // Parent pivot in its lower-left corner, so the default centre anchor is not the parent's origin.
            var panel = b.Element("Panel", b.Canvas(), V(0.5f, 0.5f), V(0.5f, 0.5f), V(0, 0), V(0, 0), V(200, 100));
            var plain = b.Object("Plain", panel);
            plain.Transform.LocalPosition = new Vector3(x, y, 0);
            b.Object("Child", plain);
        });
        var obj = ui["Plain"];
        // Taken before the component is added, because the plain transform is replaced by then and
        // its world position has to carry over.
        var world = obj.Transform.Position;

        var rt = obj.AddComponent<RectTransform>();

        Assert.Same(rt, obj.Transform);
        Assert.Equal(new Vector3(x, y, 0), rt.LocalPosition);
        Assert.Equal(world, rt.Position);
        // The anchor is the panel's centre, (100, 50) from its origin. A local position of (30,
        // 40) therefore becomes (-70, -10), and (0, 0) becomes (-100, -50): a transform at zero
        // must keep its place too and not jump to the anchor.
        Assert.Equal(V(x - 100, y - 50), rt.AnchoredPosition);
        Assert.Same(rt, ui["Child"].Transform.Parent);
        Assert.Same(ui["Panel"].Transform, rt.Parent);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Field_values_written_by_scene_data_win_and_reach_hidden_objects_before_first_use(bool placementFirst)
    {
        // Finds the field by its name and sets it directly, not through the RectTransform
        // properties used elsewhere here. A name that is not found makes the call fail on null.
        static void Write(RectTransform rt, string field, Vector2 v) =>
            SerializedFields.Find(typeof(RectTransform), field)!.SetValue(rt, v);

        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            // Stretched over the whole canvas with a centred pivot, so the slot's anchors refer to
            // the screen's corner while its local position counts from (640, 360).
            var hidden = b.Element("Hidden", canvas, V(0, 0), V(1, 1), V(0.5f, 0.5f), V(0, 0), V(0, 0));
            hidden.SetActive(false);
            var slot = b.Object("Slot", hidden);
            var rt = slot.AddComponent<RectTransform>();
            // As a content loader does: the object's placement and the component's fields one by one, in either order.
            if (placementFirst) rt.LocalPosition = new Vector3(0, 0, 0);
            Write(rt, "anchorMin", V(0, 0));
            Write(rt, "anchorMax", V(0, 0));
            Write(rt, "pivot", V(0, 0));
            Write(rt, "anchoredPosition", V(15, 25));
            Write(rt, "sizeDelta", V(60, 40));
            // Written last, a local position of zero would put the pivot at the canvas centre if
            // it won over the anchored position. Both orders must end with the same rectangle.
            if (!placementFirst) rt.LocalPosition = new Vector3(0, 0, 0);
        });

        // Hidden, never created: its transform is still where the fields put it (canvas centre at 640, 360).
        Assert.Equal(new Vector3(15 - 640, 25 - 360, 0), ui["Slot"].Transform.LocalPosition);
        AssertRect(new Rect(15, 25, 60, 40), ui.Rect("Slot").ScreenRect);
    }

    [Fact]
    public void A_copy_placed_under_a_parent_keeps_its_anchored_layout_there()
    {
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            // 1260 x 80 along the bottom, pivot at (640, 10).
            b.Element("Bar", canvas, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 10), V(-20, 80));
            b.Element("Slot", canvas, V(0, 0.5f), V(0, 0.5f), V(0, 0.5f), V(12, 0), V(64, 64));
        });

        // The copy keeps its anchored values and so moves on screen. The bar's left edge at mid
        // height is (10, 50); 12 to the right puts the pivot at (22, 50), and half of the height
        // of 64 below it gives y = 18.
        var copy = EngineObject.Instantiate(ui["Slot"], ui["Bar"].Transform);
        var rt = (RectTransform)copy.Transform;

        Assert.Equal(V(12, 0), rt.AnchoredPosition);
        Assert.Equal(V(64, 64), rt.SizeDelta);
        AssertRect(new Rect(22, 18, 64, 64), rt.ScreenRect);
    }

    [Fact]
    public void Reparenting_with_world_placement_kept_keeps_the_screen_rectangle()
    {
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            b.Element("Bar", canvas, V(0, 0), V(1, 0), V(0.5f, 0), V(0, 10), V(-20, 80));
            b.Element("Slot", canvas, V(0, 0.5f), V(0, 0.5f), V(0, 0.5f), V(12, 0), V(64, 64));
        });
        var slot = ui.Rect("Slot");
        var before = slot.ScreenRect;

        // The opposite of placing a copy: the screen rectangle stays and the anchored position is
        // rewritten to suit the new parent.
        slot.SetParent(ui["Bar"].Transform, worldPositionStays: true);

        AssertRect(before, slot.ScreenRect);
        // Anchored to the bar's left edge at mid height (10, 50): the pivot at (12, 360) is 310 above it.
        Assert.Equal(V(2, 310), slot.AnchoredPosition);
    }

    [Theory]
    [InlineData(1280, 960, 1280, 960)]
    [InlineData(1707, 720, 1707, 720)]
    [InlineData(2560, 1440, 1280, 720)]
    public void An_expanding_scaler_keeps_the_reference_inside_and_adds_the_rest_of_the_screen(int sw, int sh, float cw, float ch)
    {
        using var ui = new UiScene(b => b.Element("BottomLeft", b.Canvas(), V(0, 0), V(0, 0), V(0, 0), V(0, 0), V(808, 110)));
        var scaler = ui["Canvas"].AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaleMode.ScaleWithScreenSize;
        scaler.screenMatchMode = ScreenMatchMode.Expand;
        Screen.Width = sw;
        Screen.Height = sh;
        // The expected sizes fit a reference of 1280 x 720, which is not set here, and a scale
        // that is the smaller of the two screen ratios. For 1280 x 960 the ratios are 1 and 1.33,
        // so the scale is 1 and the canvas gains 240 units of height. For 2560 x 1440 both are 2
        // and the canvas stays at 1280 x 720.
        ui.Step();

        Assert.Equal(new Vector2(cw, ch), ui.Rect("Canvas").Size);
        var s = sw / cw;
        AssertRect(new Rect(0, 0, 808 * s, 110 * s), ui.Rect("BottomLeft").ScreenRect);
    }
}
