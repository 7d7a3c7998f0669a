/*
 * Checks the spatial queries: overlap by point or collider, ray casts, layer masks and bounds.
 * Each scene test loads a few colliders, finds them by name and compares the query's answer with
 * positions worked out by hand. Many of them query without a step after the load or after a move,
 * because queries must follow the current transforms and not the last simulated state.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Physics;

public class QueryTests : PhysicsScene
{
    private static SceneObject Square(Scene s, string name, float x, float y, int layer = 0)
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.LocalPosition = new Vector3(x, y, 0);
        // The size is left at its default of one unit, so a square reaches 0.5 from its centre;
        // the distances in these tests rest on that.
        o.AddComponent<BoxCollider2D>();
        return o;
    }

    [Fact]
    public void A_collider_overlap_query_sees_where_the_game_has_just_put_things_between_physics_steps()
    {
        Load(s =>
        {
            // The probe itself is a trigger and never appears in its own results.
            Square(s, "Probe", 0, 0).GetComponent<BoxCollider2D>()!.isTrigger = true;
            Square(s, "Near", 0.8f, 0);
            Square(s, "Far", 5, 0);
            Square(s, "Marked", -0.8f, 0, layer: 8);
        });
        var probe = SceneObject.Find("Probe")!.GetComponent<BoxCollider2D>()!;
        Run(0.02f);

        // Centres 0.8 apart overlap, since two half sides add up to 1. The expected order is the
        // order of creation.
        Assert.Equal(["Near", "Marked"], Physics2D.OverlapCollider(probe).Select(c => c.SceneObject.Name));
        Assert.Equal(["Marked"], Physics2D.OverlapCollider(probe, 1 << 8).Select(c => c.SceneObject.Name));

        // Moved by code, with no physics step since: the answer follows at once.
        probe.Transform.LocalPosition = new Vector3(4.5f, 0, 0);
        // At x 4.5 the probe spans 4 to 5 and meets Far, which begins at 4.5, while Near ends at
        // 1.3.
        Assert.Equal(["Far"], Physics2D.OverlapCollider(probe).Select(c => c.SceneObject.Name));
        SceneObject.Find("Near")!.Transform.LocalPosition = new Vector3(4, 0.5f, 0);
        Assert.Equal(["Near", "Far"], Physics2D.OverlapCollider(probe).Select(c => c.SceneObject.Name));
        // A disabled collider drops out of the next query, again without a step.
        SceneObject.Find("Far")!.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.Equal(["Near"], Physics2D.OverlapCollider(probe).Select(c => c.SceneObject.Name));
    }

    [Fact]
    public void A_ray_cast_from_a_collider_ignores_that_collider()
    {
        Load(s =>
        {
            Square(s, "Left", -1.2f, 0);
            Square(s, "Middle", 0, 0);
            Square(s, "Right", 1.2f, 0);
            Square(s, "UpRight", 1.2f, 1.2f);
        });
        var middle = SceneObject.Find("Middle")!.GetComponent<BoxCollider2D>()!;

        Assert.Equal("Right", middle.Raycast(Vector2.right, 1f).SceneObject?.Name);
        Assert.Equal("Left", middle.Raycast(Vector2.left, 1f).SceneObject?.Name);
        // The nearest corner of UpRight, (0.7, 0.7), is about 0.99 away, just within the length of
        // 1.
        Assert.Equal("UpRight", middle.Raycast(new Vector2(1, 1), 1f).SceneObject?.Name);
        Assert.False(middle.Raycast(Vector2.down, 1f));
        // The neighbour's near face is at 1.2 - 0.5 = 0.7.
        Assert.False(middle.Raycast(Vector2.right, 0.6f), "the ray is too short to reach the neighbour");

        // The static query has no collider to leave out, so a ray that starts inside Middle
        // reports Middle at distance 0.
        var plain = Physics2D.Raycast(new Vector2(0, 0), Vector2.right, 1f);
        Assert.Equal("Middle", plain.SceneObject?.Name);
        Assert.Equal(0f, plain.Distance);

        var hit = middle.Raycast(Vector2.right, 5f);
        Assert.Equal(new Vector2(0.7f, 0), hit.Point);
        Assert.Equal(0.7f, hit.Distance, 4);
        Assert.Equal(new Vector2(-1, 0), hit.Normal);
    }

    /// <summary>
    /// A collider is found only when the bit of its layer is set in the mask: layer 4 matches 1
    /// &lt;&lt; 4 but not 1 &lt;&lt; 0. The default ray cast mask leaves out IgnoreRaycast, while
    /// AllLayers includes it.
    /// </summary>
    [Theory]
    [InlineData(4, Physics2D.AllLayers, true)]
    [InlineData(4, 1 << 0, false)]
    [InlineData(4, 1 << 4, true)]
    [InlineData(0, Physics2D.DefaultRaycastLayers, true)]
    [InlineData(Layers.IgnoreRaycast, Physics2D.DefaultRaycastLayers, false)]
    [InlineData(Layers.IgnoreRaycast, Physics2D.AllLayers, true)]
    public void Overlap_point_finds_only_colliders_on_the_masked_layers(int layer, int mask, bool found)
    {
        Load(s => Square(s, "Thing", 0, 0, layer));

        Assert.Equal(found, Physics2D.OverlapPoint(new Vector2(0.2f, -0.2f), mask) is not null);
        // The hit converts to bool, true when something was struck, so the ray must agree with the
        // point query on every row.
        Assert.Equal(found, Physics2D.Raycast(new Vector2(-3, 0), Vector2.right, 10f, mask));
    }

    [Fact]
    public void Layer_masks_come_from_layer_names()
    {
        // Defined for the whole process; Dispose in the base class resets it.
        Layers.Define(8, "Border");

        Assert.Equal((1 << 8) | (1 << Layers.UI), LayerMask.GetMask("Border", "UI"));
        Assert.Equal(8, LayerMask.NameToLayer("Border"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(2));
        // An unknown name gives -1, which must not be used as a shift count for a mask.
        Assert.Equal(-1, LayerMask.NameToLayer("Nowhere"));
        Assert.True(((LayerMask)LayerMask.GetMask("Border")).Contains(8));
    }

    /// <summary>
    /// Each row gives a shape, its x and y scale, a world point and whether the point lies inside.
    /// A unit box scaled by 3 reaches 1.5, so 1.4 is in and 1.6 is out. A circle of radius 0.5
    /// under scale (2, 1) has radius 1 in both directions, so 1.1 up is out.
    /// </summary>
    [Theory]
    [InlineData("box", 3f, 3f, 1.4f, 0f, true)]
    [InlineData("box", 3f, 3f, 1.6f, 0f, false)]
    [InlineData("box", 3f, 1f, 0f, 0.6f, false)]
    [InlineData("circle", 2f, 1f, 0.9f, 0f, true)]   // a circle grows with the larger scale
    [InlineData("circle", 2f, 1f, 0f, 1.1f, false)]
    [InlineData("polygon", 2f, 2f, 0.9f, 0.9f, true)]
    [InlineData("concave", 1f, 1f, 0.5f, 0.5f, false)] // the notch of an L
    [InlineData("concave", 1f, 1f, -0.5f, 0.5f, true)]
    public void Shapes_follow_the_transform_scale(string shape, float sx, float sy, float px, float py, bool inside)
    {
        Load(s =>
        {
            var o = s.CreateObject("Shape");
            o.Transform.LocalScale = new Vector3(sx, sy, 1);
            switch (shape)
            {
                case "box": o.AddComponent<BoxCollider2D>(); break;
                case "circle": o.AddComponent<CircleCollider2D>(); break;
                case "polygon": o.AddComponent<PolygonCollider2D>(); break;
                case "concave":
                    // An L whose upper right quarter is missing: (0.5, 0.5) falls in the notch and
                    // (-0.5, 0.5) in the upright. A convex hull would wrongly contain the first.
                    o.AddComponent<PolygonCollider2D>().points =
                        [new(-1, -1), new(1, -1), new(1, 0), new(0, 0), new(0, 1), new(-1, 1)];
                    break;
            }
        });
        var collider = SceneObject.Find("Shape")!.GetComponent<Collider2D>()!;

        // The collider's own test and the world query must give the same answer.
        Assert.Equal(inside, collider.OverlapPoint(new Vector2(px, py)));
        Assert.Equal(inside, Physics2D.OverlapPoint(new Vector2(px, py)) is not null);
    }

    [Fact]
    public void Queries_see_a_collider_where_the_game_has_just_put_it()
    {
        Load(s => Square(s, "Slot", 0, 0));
        var slot = SceneObject.Find("Slot")!;

        slot.Transform.LocalPosition = new Vector3(5, 5, 0);
        slot.Transform.LocalEulerZ = 45f;

        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        // Turned by 45 degrees, the square reaches 0.7071 above its centre. The point 0.65 up is
        // inside only if the rotation has been applied, as the unturned square ends at 0.5.
        Assert.NotNull(Physics2D.OverlapPoint(new Vector2(5, 5.65f)));
        var b = slot.GetComponent<BoxCollider2D>()!.Bounds;
        Assert.Equal(5f - 0.7071f, b.xMin, 3);
        Assert.Equal(5f + 0.7071f, b.yMax, 3);
    }

    [Fact]
    public void Overlap_point_all_lists_every_collider_topmost_first()
    {
        Load(s =>
        {
            Square(s, "Far", 0, 0).Transform.LocalPosition = new Vector3(0, 0, 5);
            Square(s, "Near", 0, 0).Transform.LocalPosition = new Vector3(0, 0, -5);
            Square(s, "Middle", 0, 0);
        });

        // Smaller z comes first. The objects are created in another order, so creation order
        // cannot produce this result.
        Assert.Equal(["Near", "Middle", "Far"], Physics2D.OverlapPointAll(Vector2.zero).Select(c => c.Name));
        Assert.Equal("Near", Physics2D.OverlapPoint(Vector2.zero)?.Name);
    }

    /// <summary>
    /// An edge has no area, so a point lying right on it is not contained, yet a ray from x -1
    /// meets it at x 0 after a distance of 1.
    /// </summary>
    [Fact]
    public void Edges_block_rays_but_contain_no_points()
    {
        Load(s =>
        {
            var wall = s.CreateObject("Wall");
            wall.AddComponent<EdgeCollider2D>().points = [new(0, -2), new(0, 2)];
        });

        Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        var hit = Physics2D.Raycast(new Vector2(-1, 1), Vector2.right);
        Assert.Equal("Wall", hit.SceneObject?.Name);
        Assert.Equal(1f, hit.Distance, 4);
    }

    [Fact]
    public void A_collider_without_area_warns_once_and_collides_with_nothing()
    {
        // The log is shared, so the sink is removed in the finally block even when an assertion
        // fails.
        var sink = new Diagnostics.MemoryLogSink();
        Diagnostics.Log.AddSink(sink);
        try
        {
            Load(s => s.CreateObject("Flat").AddComponent<BoxCollider2D>().size = new Vector2(0, 1));
            // Five steps and a query all meet the flat collider, yet only one warning may come
            // out.
            Run(0.1f);
            Physics2D.OverlapPoint(Vector2.zero);

            var warning = Assert.Single(sink.Entries, e => e.Level == Diagnostics.LogLevel.Warning);
            Assert.Contains("Flat", warning.Text);
            Assert.Null(Physics2D.OverlapPoint(Vector2.zero));
        }
        finally { Diagnostics.Log.RemoveSink(sink); }
    }
}
