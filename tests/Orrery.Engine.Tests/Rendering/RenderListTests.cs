/*
 * Checks what RenderList.Build puts in the draw list, in which order and under which masks, and
 * what bounds a SpriteRenderer reports. Load builds a one-scene world from a callback, Add creates
 * the renderers in it, and Order turns the resulting list into a comma-separated string of names
 * to compare. Sorting layers and log sinks are static state outside the world, so the constructor
 * and Dispose put them back around each test.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Rendering;

public class RenderListTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private World? _world;

    public RenderListTests()
    {
        // xUnit creates a new instance per test, so this runs before each one and layers
        // configured by an earlier test do not leak in.
        SortingLayers.Reset();
        Log.AddSink(_log);
    }

    public void Dispose()
    {
        _world?.Dispose();
        Log.RemoveSink(_log);
        SortingLayers.Reset();
    }

    private static readonly Sprite Square = new("square", "sq.png", 100, 100);

    private World Load(Action<Scene> build)
    {
        _world = new World(new CodeSceneSource().Add("S", build));
        _world.Scenes.LoadScene("S");
        return _world;
    }

    /// <summary>
    /// The z given is local: the parent is attached first, without keeping the world position, and
    /// the depth is then set relative to it.
    /// </summary>
    private static SpriteRenderer Add(Scene s, string name, string layer = "Default", int order = 0, float z = 0f, Transform? parent = null)
    {
        var o = s.CreateObject(name);
        if (parent is not null) o.Transform.SetParent(parent, false);
        o.Transform.LocalPosition = new Vector3(0, 0, z);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.sprite = Square;
        sr.sortingLayerName = layer;
        sr.sortingOrder = order;
        return sr;
    }

    private static string Order(RenderList list) => string.Join(",", list.Items.Select(i => i.Renderer.Name));

    // Each entry: name:layer:order:z, in hierarchy order.
    [Theory]
    [InlineData("a:Foreground:0:0 b:Background:5:0 c:Default:-3:0", "b,c,a")]
    [InlineData("a:Default:2:0 b:Default:1:0 c:Default:3:0", "b,a,c")]
    [InlineData("a:Default:0:-1 b:Default:0:5 c:Default:0:0", "b,c,a")]
    [InlineData("a:Default:1:-9 b:Default:0:9 c:Background:9:-9", "c,b,a")]
    [InlineData("a:Default:0:0 b:Default:0:0 c:Default:0:0", "a,b,c")]
    [InlineData("a:Nowhere:0:0 b:Background:0:0 c:Foreground:0:0", "b,a,c")]
    public void Draws_by_layer_then_order_then_farther_depth_first(string entries, string expected)
    {
        // In the first row b comes first despite its order of 5, because Background precedes
        // Default and Foreground. The third row ties on layer and order, so depths 5, 0, -1 give
        // b, c, a. A full tie keeps hierarchy order, and the unknown layer Nowhere sorts where
        // Default does.
        Load(s =>
        {
            foreach (var e in entries.Split(' '))
            {
                var p = e.Split(':');
                // The invariant culture keeps the depth readable on machines with another decimal
                // separator.
                Add(s, p[0], p[1], int.Parse(p[2]), float.Parse(p[3], System.Globalization.CultureInfo.InvariantCulture));
            }
        });

        Assert.Equal(expected, Order(RenderList.Build()));
    }

    [Fact]
    public void Unknown_layer_is_reported_once_and_layers_can_be_reconfigured()
    {
        Load(s =>
        {
            Add(s, "a", "Nowhere");
            Add(s, "sky", "Sky", order: 50);
            Add(s, "front", "Front");
        });

        RenderList.Build();
        // The second build shows that the warning is not repeated per build. The count filters on
        // the quoted layer name, so messages about other layers do not disturb it.
        RenderList.Build();
        Assert.Equal(1, _log.Entries.Count(e => e.Level == LogLevel.Warning && e.Text.Contains("'Nowhere'")));

        SortingLayers.Configure(["Sky", "Default", "Front"]);
        // Renderers built before Configure follow the new layer list. The one on Nowhere still
        // sorts as Default, between Sky and Front, and sky's order of 50 does not outweigh its
        // layer.
        Assert.Equal("sky,a,front", Order(RenderList.Build()));
    }

    [Fact]
    public void Only_switched_on_renderers_with_a_sprite_are_drawn_and_depth_is_the_world_depth()
    {
        Load(s =>
        {
            var parent = Add(s, "parent", z: 5);
            // Local depth 0 under a parent at 5 is world depth 5, so the child ties with its
            // parent and follows it by hierarchy. Sorting by local depth would put it after near.
            Add(s, "child", z: 0, parent: parent.Transform);
            Add(s, "near", z: 1);
            // The renderers that must be left out sit at depth 9, so any that slipped through
            // would head the list.
            Add(s, "off", z: 9).Enabled = false;
            Add(s, "bare", z: 9).sprite = null;
            Add(s, "hidden", z: 9).SceneObject.SetActive(false);
            // This sprite is separate because it gets destroyed, and Square is shared by the other
            // tests.
            var gone = new Sprite("gone", "gone.png", 10, 10);
            Add(s, "lost", z: 9).sprite = gone;
            EngineObject.DestroyImmediate(gone);
        });

        Assert.Equal("parent,child,near", Order(RenderList.Build()));
    }

    [Fact]
    public void Masks_cover_the_renderers_in_their_range_that_interact_with_masks()
    {
        SpriteMask wide = null!, ranged = null!;
        Load(s =>
        {
            wide = s.CreateObject("wide").AddComponent<SpriteMask>();
            wide.sprite = Square;
            ranged = s.CreateObject("ranged").AddComponent<SpriteMask>();
            ranged.sprite = Square;
            ranged.isCustomRangeActive = true;
            // The range leaves out its back order and includes its front order: with 0 to 5, at0
            // is not covered by the ranged mask, at5 is, and at6 lies beyond it.
            ranged.backSortingOrder = 0;
            ranged.frontSortingOrder = 5;
            var off = s.CreateObject("off").AddComponent<SpriteMask>();
            off.sprite = Square;
            off.Enabled = false;
            Add(s, "plain", order: 3);
            Add(s, "at0", order: 0).maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
            Add(s, "at5", order: 5).maskInteraction = SpriteMaskInteraction.VisibleOutsideMask;
            Add(s, "at6", order: 6).maskInteraction = SpriteMaskInteraction.VisibleInsideMask;
        });

        var list = RenderList.Build();
        IReadOnlyList<SpriteMask> MasksOf(string n) => list.Items.Single(i => i.Renderer.Name == n).Masks;

        Assert.Equal([wide, ranged], list.Masks);
        // Order 3 lies inside the range, yet plain gets no masks because its maskInteraction was
        // left at the default.
        Assert.Empty(MasksOf("plain"));
        Assert.Equal([wide], MasksOf("at0"));
        Assert.Equal([wide, ranged], MasksOf("at5"));
        Assert.Equal([wide], MasksOf("at6"));
        Assert.Equal(SpriteMaskInteraction.VisibleOutsideMask, list.Items.Single(i => i.Renderer.Name == "at5").MaskInteraction);
    }

    /// <summary>
    /// The sprite is 2 x 1 units, so scale 2 makes it 4 x 2 with its lower-left corner at (1, 2).
    /// Flips mirror about the pivot: flipX moves the left edge to 1 - 4 = -3, flipY the bottom to 2
    /// - 2 = 0. A quarter turn swaps the sides and carries the height to the left, giving x = 1 - 2
    /// = -1.
    /// </summary>
    [Theory]
    [InlineData(false, false, 0f, 1f, 2f, 4f, 2f)]
    [InlineData(true, false, 0f, -3f, 2f, 4f, 2f)]
    [InlineData(false, true, 0f, 1f, 0f, 4f, 2f)]
    [InlineData(false, false, 90f, -1f, 2f, 2f, 4f)]
    public void Bounds_follow_sprite_size_pivot_flips_and_transform(bool flipX, bool flipY, float angle, float x, float y, float w, float h)
    {
        // 200 x 100 pixels at 100 per unit, pivot at the lower-left corner, object at (1, 2) scaled 2.
        var sprite = new Sprite("plank", "plank.png", 200, 100, 100f, new Vector2(0, 0));
        SpriteRenderer sr = null!;
        Load(s =>
        {
            sr = Add(s, "plank");
            sr.sprite = sprite;
            sr.flipX = flipX;
            sr.flipY = flipY;
            sr.Transform.LocalPosition = new Vector3(1, 2, 0);
            sr.Transform.LocalScale = new Vector3(2, 2, 1);
            sr.Transform.LocalEulerZ = angle;
        });

        var b = sr.Bounds;

        // Rounding removes the small errors that the rotation leaves in the floats.
        Assert.Equal((x, y, w, h), (MathF.Round(b.x, 4), MathF.Round(b.y, 4), MathF.Round(b.width, 4), MathF.Round(b.height, 4)));
    }
}
