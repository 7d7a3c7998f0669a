/*
 * Pins down the results of the KestrelUtils helpers at their edges: wrapping of numbers and
 * angles, mixer volume, conditional switches, scene search, saved collections and box geometry.
 * The number tests are plain calls with a table of inputs. The others work on the small scene and
 * the preference store of a GameWorld. xUnit builds a new instance of the class for each test case
 * and disposes it afterwards, so a test may switch objects off or write keys without disturbing
 * the next.
 */
using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Scenes;
using Orrery.Game.Util;

namespace Orrery.Game.Tests.Util;

public sealed class KestrelUtilsTests : IDisposable
{
    /// <summary>
    /// Root A is on, while its child A1 and the root B are off, and all three carry a collider. The
    /// scene search test depends on this mix and on the order of creation; the switch and geometry
    /// tests use only A.
    /// </summary>
    private readonly GameWorld _game = new(new CodeSceneSource().Add("Hall", scene =>
    {
        var a = scene.Object("A");
        a.AddComponent<BoxCollider>();
        a.Child("A1", active: false).AddComponent<BoxCollider>();
        scene.Object("B", active: false).AddComponent<BoxCollider>();
    }), "Hall");

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The upper bound itself wraps to the lower one, so 360 becomes 0 and 180 becomes -180. With a
    /// lower bound other than zero the offset is what wraps: 5 in 2 to 4 is 3 above the minimum,
    /// the width is 2, the remainder is 1, and the result is 3.
    /// </summary>
    [Theory]
    [InlineData(360f, 0f, 360f, 0f)]
    [InlineData(-90f, 0f, 360f, 270f)]
    [InlineData(540f, 0f, 360f, 180f)]
    [InlineData(5f, 2f, 4f, 3f)]
    [InlineData(-180f, -180f, 180f, -180f)]
    [InlineData(180f, -180f, 180f, -180f)]
    public void RollValueF_wraps_into_the_half_open_range(float val, float min, float max, float expected) =>
        Assert.Equal(expected, KestrelUtils.RollValueF(val, min, max));

    /// <summary>
    /// Both ends are valid results here, so the period is max - min + 1, unlike in the float
    /// version. In 0 to 9 the period is 10 and 23 gives 3; in 1 to 3 the period is 3 and 0 steps
    /// back to 3.
    /// </summary>
    [Theory]
    [InlineData(10, 0, 9, 0)]
    [InlineData(-1, 0, 9, 9)]
    [InlineData(9, 0, 9, 9)]
    [InlineData(23, 0, 9, 3)]
    [InlineData(0, 1, 3, 3)]
    public void RollValueI_wraps_into_the_closed_range(int val, int min, int max, int expected) =>
        Assert.Equal(expected, KestrelUtils.RollValueI(val, min, max));

    /// <summary>
    /// 360 stays 360 while -360 gives 0, so a caller can receive both ends of the circle. Other
    /// values lose whole turns first: -725 leaves -5, which becomes 355.
    /// </summary>
    [Theory]
    [InlineData(360f, 360f)]
    [InlineData(-360f, 0f)]
    [InlineData(725f, 5f)]
    [InlineData(-30f, 330f)]
    [InlineData(-725f, 355f)]
    [InlineData(0f, 0f)]
    public void AnglePositive_reduces_into_0_to_360(float a, float expected) =>
        Assert.Equal(expected, KestrelUtils.AnglePositive(a));

    /// <summary>
    /// The range is the full width of the arc, half on either side of the center. A width of 40
    /// around 0 runs from 340 to 20, so 350 and 15 are inside and 25 is outside. The edge counts as
    /// inside: center -20 is 340, and a width of 20 starts exactly at 330.
    /// </summary>
    [Theory]
    [InlineData(350f, 0f, 40f, true)]
    [InlineData(15f, 0f, 40f, true)]
    [InlineData(25f, 0f, 40f, false)]
    [InlineData(100f, 90f, 40f, true)]
    [InlineData(111f, 90f, 40f, false)]
    [InlineData(-10f, 360f, 40f, true)]
    [InlineData(330f, -20f, 20f, true)]
    [InlineData(345f, 350f, 40f, true)]
    [InlineData(15f, 350f, 40f, false)]
    public void AngleInRage_tests_an_arc_also_across_zero(float angle, float center, float range, bool expected) =>
        Assert.Equal(expected, KestrelUtils.AngleInRage(angle, center, range));

    [Theory]
    [InlineData(5f, 5f, 5f, true)]
    [InlineData(4.99f, 5f, 6f, false)]
    [InlineData(6f, 5f, 6f, true)]
    public void IsValueInRange_includes_both_ends(float v, float min, float max, bool expected) =>
        Assert.Equal(expected, KestrelUtils.IsValueInRange(v, min, max));

    /// <summary>
    /// The curve is 20 * log10(v), so 0.5 gives about -6.0206. Zero and negative input, which have
    /// no usable logarithm, give the floor of -80, and input above 1 is held at 0.
    /// </summary>
    [Theory]
    [InlineData(0f, -80f)]
    [InlineData(1f, 0f)]
    [InlineData(2f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(-1f, -80f)]
    public void Linear_volumes_become_mixer_decibels(float v, float expected) =>
        Assert.Equal(expected, KestrelUtils.ConvertToMixerVolume(v), 3);

    [Fact]
    public void Switches_change_only_what_differs_and_call_back_once_per_change()
    {
        var obj = _game.Find("A");
        var box = obj.GetComponent<BoxCollider>()!;
        var animator = obj.AddComponent<Animator>();
        animator.runtimeAnimatorController = new AnimatorController("Lid").AddBool("open");
        var calls = 0;
        void Count() => calls++;

        // These calls ask for a state the target already has, or pass no target, so the counter
        // must stay at zero.
        KestrelUtils.ControllActive(obj, true, Count);
        KestrelUtils.ControllEnabled(box, true, Count);
        KestrelUtils.ControllAnimBool(animator, "open", false, Count);
        KestrelUtils.ControllActive(null, false, Count);
        KestrelUtils.ControllEnabled(null, false, Count);
        Assert.Equal(0, calls);

        KestrelUtils.ControllActive(obj, false, Count);
        KestrelUtils.ControllEnabled(box, false, Count);
        KestrelUtils.ControllAnimBool(animator, "open", true, Count);
        Assert.Equal(3, calls);
        Assert.False(obj.ActiveSelf);
        Assert.False(box.Enabled);
        Assert.True(animator.GetBool("open"));
        // The callback may be left out. The object is already off, so this call has nothing to
        // change either.
        KestrelUtils.ControllActive(obj, false);
        Assert.Equal(3, calls);
    }

    [Fact]
    public void Scene_search_finds_switched_off_objects_in_scene_order_and_skips_objects_that_survive_scene_changes()
    {
        // Keeper carries a collider as well, so it would show up in the lists below if the search
        // reached beyond the active scene.
        var keeper = _game.ActiveScene.CreateObject("Keeper");
        keeper.AddComponent<BoxCollider>();
        EngineObject.DontDestroyOnLoad(keeper);
        Assert.Equal(["A", "A1", "B"], KestrelUtils.GetAllComponentsInScene<BoxCollider>().Select(b => b.Name));
        Assert.Equal(["A", "A1", "B"], Orrery.Game.Quest.Utils.GetAllObjectsInScene<BoxCollider>().Select(b => b.Name));
    }

    [Fact]
    public void Persisted_collections_keep_a_count_and_one_text_per_item()
    {
        var items = new List<int> { 5, 6 };
        KestrelUtils.SaveCollection(items, "rolls", "p_X_", i => i.ToString());
        KestrelUtils.AppendToSavedCollection(7, "rolls", "p_X_", i => i.ToString());
        // The key layout is prefix, name and then "len" for the count, or the index for an item.
        // The count is stored as a number and the items as the converter's text.
        Assert.Equal(new Dictionary<string, object> { ["p_X_rollslen"] = 3, ["p_X_rolls0"] = "5", ["p_X_rolls1"] = "6", ["p_X_rolls2"] = "7" }, _game.Store.Snapshot());

        // The stale 99 shows that loading replaces the content of the list instead of adding to
        // it.
        var loaded = new List<int> { 99 };
        KestrelUtils.LoadCollection(loaded, "rolls", "p_X_", int.Parse);
        Assert.Equal([5, 6, 7], loaded);

        // A shorter save leaves the longer tail in place; the count decides what loads.
        KestrelUtils.SaveCollection(new List<int> { 1 }, "rolls", "p_X_", i => i.ToString());
        KestrelUtils.LoadCollection(loaded, "rolls", "p_X_", int.Parse);
        Assert.Equal([1], loaded);
        Assert.True(_game.Store.HasKey("p_X_rolls2"));

        // Deleting goes by the stored count, which is now 1, so it removes the count and item 0
        // and leaves items 1 and 2 from the longer save. With the count gone, the next load
        // empties the list.
        KestrelUtils.DeleteCollection("rolls", "p_X_");
        Assert.Equal(["p_X_rolls1", "p_X_rolls2"], _game.Store.Snapshot().Keys.Order());
        KestrelUtils.LoadCollection(loaded, "rolls", "p_X_", int.Parse);
        Assert.Empty(loaded);
    }

    [Fact]
    public void Appending_to_nothing_writes_index_zero_and_a_count_of_one_and_missing_items_read_empty()
    {
        KestrelUtils.AppendToSavedCollection("a", "c", "p_", s => s);
        Assert.Equal(new Dictionary<string, object> { ["p_clen"] = 1, ["p_c0"] = "a" }, _game.Store.Snapshot());
        // Raising the count without writing item 1 makes a gap, which must load as an empty text
        // so that the list still has as many entries as the count says.
        _game.Store.SetInt("p_clen", 2);
        var loaded = new List<string>();
        KestrelUtils.LoadCollection(loaded, "c", "p_", s => s);
        Assert.Equal(["a", ""], loaded);
    }

    [Fact]
    public void Box_geometry_follows_the_signs_of_the_direction_and_the_transform()
    {
        var box = _game.Find("A").GetComponent<BoxCollider>()!;
        box.center = new Vector3(1, 0, 0);
        box.size = new Vector3(2, 4, 6);
        // Only the sign of each direction component matters, not its size. The half size is (1, 2,
        // 3), so x is 1 + 1 = 2, y is 0 - 2 = -2, and the zero in z stays at the center.
        Assert.Equal(new Vector3(2, -2, 0), KestrelUtils.GetBoxEdge(box, new Vector3(0.1f, -5, 0)));
        box.Transform.LocalPosition = new Vector3(10, 0, 0);
        box.Transform.LocalScale = new Vector3(2, 2, 2);
        box.Transform.LocalEulerZ = 90f;
        // The local edge (2, 0, 0) is scaled to (4, 0, 0), turned by 90 degrees to (0, 4, 0) and
        // then moved by 10 in x, which gives (10, 4, 0).
        var edge = KestrelUtils.GetBoxEdge_inWorld(box, Vector3.right);
        Assert.True(edge == new Vector3(10, 4, 0), edge.ToString());
        // Only the scale enters the size. The quarter turn does not swap x and y, so (2, 4, 6)
        // simply doubles.
        var size = KestrelUtils.GetBoxSize_inWorld(box);
        Assert.True(size == new Vector3(4, 8, 12), size.ToString());
    }
}
