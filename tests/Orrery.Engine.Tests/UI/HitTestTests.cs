/*
 * Checks which graphics can be hit, which screen points they contain and in what order they are
 * drawn. The hit test cases start from Scene and change one setup at a time, while the geometry
 * and ordering tests build their own UiScene. Drawing order is read in two ways, from DrawOrder on
 * the graphics and from UiDrawList, and the two must agree.
 */
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.UI;

public class HitTestTests
{
    // Panel (with a canvas group) > Inner (own group, off) > Target image at the screen centre.
    private static UiScene Scene() => new(b =>
    {
        var canvas = b.Canvas();
        var panel = b.Element("Panel", canvas, 0, 0, 400, 400);
        panel.AddComponent<CanvasGroup>();
        var inner = b.Element("Inner", panel, 0, 0, 300, 300);
        // Starts off, so that the outer group alone decides until a case switches this one on.
        inner.AddComponent<CanvasGroup>().Enabled = false;
        b.Image("Target", inner, 0, 0, 100, 100);
    });

    [Theory]
    [InlineData("as built", true)]
    [InlineData("outer group stops rays", false)]
    [InlineData("outer group stops rays, inner group ignores parents", true)]
    [InlineData("outer group stops rays, inner group ignores parents but is off", false)]
    [InlineData("inner group stops rays, ignoring parents", false)]
    [InlineData("outer group stops rays but is off", true)]
    [InlineData("outer group not interactable", true)]
    [InlineData("hit testing off", false)]
    [InlineData("image off", false)]
    [InlineData("panel inactive", false)]
    [InlineData("canvas off", false)]
    [InlineData("nested canvas off", false)]
    public void Hit_testability_follows_flags_activity_and_canvas_groups(string setup, bool expected)
    {
        using var ui = Scene();
        var outer = ui.Get<CanvasGroup>("Panel");
        var inner = ui.Get<CanvasGroup>("Inner");
        var image = ui.Get<Image>("Target");
        // The results fit a walk from the image up through its groups. A switched-on group that
        // does not block rays makes the image unhittable, and one that ignores its parents ends
        // the walk there. A group that is off is passed over together with its ignore flag. The
        // interactable flag has no effect on hit testing.
        switch (setup)
        {
            case "as built": break;
            case "outer group stops rays": outer.blocksRaycasts = false; break;
            case "outer group stops rays, inner group ignores parents":
                outer.blocksRaycasts = false; inner.Enabled = true; inner.ignoreParentGroups = true; break;
            case "outer group stops rays, inner group ignores parents but is off":
                outer.blocksRaycasts = false; inner.ignoreParentGroups = true; break;
            case "inner group stops rays, ignoring parents":
                // The group's own flag still counts: ignoring parents shuts out the groups above
                // it, not itself.
                inner.Enabled = true; inner.ignoreParentGroups = true; inner.blocksRaycasts = false; break;
            case "outer group stops rays but is off": outer.blocksRaycasts = false; outer.Enabled = false; break;
            case "outer group not interactable": outer.interactable = false; break;
            case "hit testing off": image.raycastTarget = false; break;
            case "image off": image.Enabled = false; break;
            case "panel inactive": ui["Panel"].SetActive(false); break;
            case "canvas off": ui.Get<Canvas>("Canvas").Enabled = false; break;
            // A canvas that is off also takes out the graphics below it when the root canvas is
            // on.
            case "nested canvas off": ui["Inner"].AddComponent<Canvas>().Enabled = false; break;
            default: throw new ArgumentException(setup);
        }

        Assert.Equal(expected, image.IsHitTestable);
        // Containment is pure geometry, so the centre point stays inside in each setup, even when
        // the image cannot be hit.
        Assert.True(image.ContainsScreenPoint(new Vector2(640, 360)));
    }

    [Fact]
    public void Contains_screen_point_uses_the_rectangle_as_drawn()
    {
        using var ui = new UiScene(b =>
        {
            var img = b.Image("Img", b.Canvas(), 100, 0, 100, 20);
            img.Transform.LocalEulerZ = 90;
        });
        var img = ui.Get<Image>("Img");

        // Turned a quarter about its pivot at (740, 360): 20 wide and 100 tall on screen.
        Assert.True(img.ContainsScreenPoint(new Vector2(745, 405)));
        // Unturned, the image would cover x 690 to 790 and y 350 to 370, and would hold this point
        // but not the one before. Turned, it covers x 730 to 750 and y 310 to 410.
        Assert.False(img.ContainsScreenPoint(new Vector2(785, 362)));
        // This is the exact lower-right corner of the turned rectangle, so the edges count as
        // inside.
        Assert.True(img.ContainsScreenPoint(new Vector2(750, 310)));
    }

    [Fact]
    public void Draw_order_is_depth_first_and_follows_sibling_index_changes()
    {
        using var ui = new UiScene(b =>
        {
            var canvas = b.Canvas();
            var a = b.Image("A", canvas).SceneObject;
            b.Image("A1", a);
            b.Image("B", canvas);
            b.Image("C", canvas);
        });
        int Order(string n) => ui.Get<Image>(n).DrawOrder;
        // Reads DrawOrder again on each call, so it shows the order after the latest sibling
        // change.
        string[] Sorted() => new[] { "A", "A1", "B", "C" }.OrderBy(Order).ToArray();

        Assert.Equal(["A", "A1", "B", "C"], Sorted());

        // Moving A takes its child along, and A1 still comes right after its parent.
        ui["A"].Transform.SetAsLastSibling();
        Assert.Equal(["B", "C", "A", "A1"], Sorted());

        ui["C"].Transform.SetSiblingIndex(0);
        Assert.Equal(["C", "B", "A", "A1"], Sorted());
        Assert.Equal(Sorted(), UiDrawList.Build().Items.Select(i => i.Graphic.Name).ToArray());
    }

    [Fact]
    public void Canvases_sort_by_order_then_hierarchy_and_override_canvases_take_their_own_slot()
    {
        using var ui = new UiScene(b =>
        {
            var top = b.Canvas("Top", sortingOrder: 10);
            b.Image("OnTop", top);
            var low = b.Canvas("Low", sortingOrder: 0);
            b.Image("Low1", low);
            var popup = b.Canvas("Popup", parent: low);
            // Overriding takes Popup out of Low's order 0 and sorts it at 20, above Top at 10.
            // Nested does not override, so its image keeps its hierarchy place between Low1 and
            // Low2.
            popup.GetComponent<Canvas>()!.overrideSorting = true;
            popup.GetComponent<Canvas>()!.sortingOrder = 20;
            b.Image("InPopup", popup);
            var nested = b.Canvas("Nested", parent: low);
            b.Image("InNested", nested);
            b.Image("Low2", low);
            var same = b.Canvas("SameAsLow", sortingOrder: 0);
            b.Image("Same1", same);
        });
        string[] names = ["OnTop", "Low1", "InPopup", "InNested", "Low2", "Same1"];

        var byOrder = names.OrderBy(n => ui.Get<Image>(n).DrawOrder).ToArray();

        // Low and SameAsLow tie at 0, so hierarchy order puts Same1 after the whole of Low.
        Assert.Equal(["Low1", "InNested", "Low2", "Same1", "OnTop", "InPopup"], byOrder);
        Assert.Equal(byOrder, UiDrawList.Build().Items.Select(i => i.Graphic.Name).ToArray());

        ui.Get<Canvas>("Low").sortingOrder = 11;
        // With Low at 11 the order becomes Same1, OnTop, Low1, InNested, Low2, InPopup. Index 4
        // shows that Low moved past Top with its nested canvas, yet stays below the popup at 20.
        Assert.Equal("Low2", names.OrderBy(n => ui.Get<Image>(n).DrawOrder).ElementAt(4));
    }
}
