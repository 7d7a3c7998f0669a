/*
 * Checks which object a pointer position hits when several overlap. Canvas elements come before
 * colliders; among elements the draw order decides, and among colliders the sorting values of
 * their renderers, then depth. Most tests stack objects at the middle of the screen, tap there and
 * read the winner from PointerLog, while the last one asks Raycast directly.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Input;

public class PointerHitTests : PointerScene
{
    /// <summary>
    /// Adds no probe, so an element can take a hit without handling it; callers that want log
    /// entries wrap the result in Probed.
    /// </summary>
    private static SceneObject Element(Scene s, string name, Rect rect, int drawOrder, bool hitTesting = true)
    {
        var o = s.CreateObject(name);
        var e = o.AddComponent<TestCanvasElement>();
        e.screenRect = rect;
        e.drawOrder = drawOrder;
        e.hitTesting = hitTesting;
        return o;
    }

    /// <summary>
    /// Spans x 600 to 680 and y 320 to 400, so its middle is (640, 360), the middle of a 1280 by
    /// 720 screen, where the tests tap.
    /// </summary>
    private static readonly Rect Centre = new(600, 320, 80, 80);

    [Fact]
    public void A_canvas_element_takes_the_press_before_the_collider_beneath_it()
    {
        Load(s =>
        {
            Probed(Box(s, "World", 0, 0));
            Probed(Element(s, "Button", Centre, 0));
        });

        Tap(Px(0, 0));

        // The box beneath gets no event of any kind, not even Enter.
        Assert.Equal(["Button:Enter", "Button:Down", "Button:Up", "Button:Click", "Button:Exit"], PointerLog.Entries);
    }

    /// <summary>
    /// In the second case the element created first wins with 3 against 2, so order of creation
    /// does not decide.
    /// </summary>
    [Theory]
    [InlineData(1, 2, "Upper")]
    [InlineData(3, 2, "Lower")]
    public void Among_canvas_elements_the_highest_draw_order_wins(int lowerOrder, int upperOrder, string winner)
    {
        Load(s =>
        {
            Probed(Element(s, "Lower", Centre, lowerOrder));
            Probed(Element(s, "Upper", Centre, upperOrder));
        });

        Tap(Px(0, 0));

        Assert.Equal([$"{winner}:Click"], PointerLog.Entries.Where(e => e.EndsWith(":Click")));
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_hit_testable_element_without_handlers_swallows_the_press(bool blockerHitTesting, bool worldGetsIt)
    {
        Load(s =>
        {
            Probed(Box(s, "World", 0, 0));
            Element(s, "Blocker", Centre, 5, blockerHitTesting);
        });

        Tap(Px(0, 0));

        Assert.Equal(worldGetsIt, PointerLog.Entries.Contains("World:Click"));
        // A swallowed press leaves the log empty, hover entries included, since the blocker has no
        // handler to write any.
        if (!worldGetsIt) Assert.Empty(PointerLog.Entries);
    }

    /// <summary>
    /// Each key counts only when the ones before it are equal. In the last case Y has the higher
    /// order, 0 against -1, and still loses because its layer is lower.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f, 0, 5, 0f, "X")]   // higher sorting layer wins over a higher order
    [InlineData(0, 2, 0f, 0, 1, 0f, "X")]   // same layer: higher order
    [InlineData(0, 1, 0f, 0, 1, -1f, "Y")]  // same layer and order: nearer depth
    [InlineData(0, -1, 0f, -1, 0, 5f, "X")] // a lower layer loses even when nearer
    public void Among_colliders_the_one_drawn_on_top_wins(int layerX, int orderX, float zX, int layerY, int orderY, float zY, string winner)
    {
        Load(s =>
        {
            foreach (var (name, layer, order, z) in new[] { ("X", layerX, orderX, zX), ("Y", layerY, orderY, zY) })
            {
                var o = Probed(Box(s, name, 0, 0, 2, null, z));
                var r = o.AddComponent<TestSortedRenderer>();
                r.sortingLayer = layer;
                r.sortingOrder = order;
            }
        });

        Tap(Px(0, 0));

        Assert.Equal([$"{winner}:Click"], PointerLog.Entries.Where(e => e.EndsWith(":Click")));
    }

    [Fact]
    public void A_collider_without_renderer_counts_as_order_zero()
    {
        Load(s =>
        {
            var below = Probed(Box(s, "Below", 0, 0));
            below.AddComponent<TestSortedRenderer>().sortingOrder = -1;
            // Bare lies deeper, at z = 3 against 0, and still wins: its assumed order 0 beats the
            // -1 of Below before depth is compared.
            Probed(Box(s, "Bare", 0, 0, 2, null, 3f));
        });

        Tap(Px(0, 0));

        Assert.Equal(["Bare:Click"], PointerLog.Entries.Where(e => e.EndsWith(":Click")));
    }

    [Fact]
    public void The_raycast_reports_hit_object_and_point_and_the_plane_point_when_nothing_is_hit()
    {
        // The box has no probe, as a raycast reports colliders whether or not anything handles
        // events.
        Load(s => Box(s, "A", 2, 1, 2, null, 4f));
        World.Step(Frame);

        var hit = Pointers.Raycast(Px(2.5f, 1.5f));
        var miss = Pointers.Raycast(Px(-3, -2));

        Assert.Equal("A", hit.Object?.Name);
        // The hit point takes its z from the object, here 4, while a miss is placed on the plane z
        // = 0.
        Assert.Equal(new Vector3(2.5f, 1.5f, 4f), hit.WorldPoint);
        Assert.Null(miss.Object);
        Assert.Equal(new Vector3(-3, -2, 0), miss.WorldPoint);
    }
}
