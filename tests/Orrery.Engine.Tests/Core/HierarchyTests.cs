/*
 * Checks how scene objects are searched, ordered, reparented and copied, and how event lists call
 * their targets. The constructor builds a small scene and loads it; xUnit makes a new instance of
 * the class for each test, so every test starts from the same tree and Dispose ends its world. The
 * tree is r1 with children c1 (switched off), c2 and x, a second x below c1, and a separate root
 * r2. Expected values rest on those names, markers and positions, so a change to the scene can
 * break several tests at once.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.Resources;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Tests.Core;

/// <summary>
/// Lets a search go by a type that is not itself a component, as FindAll&lt;IMarker&gt; does.
/// </summary>
public interface IMarker { }
public abstract class MarkerBase : Behaviour, IMarker { }
public class MarkerA : MarkerBase { }
public class MarkerB : MarkerBase { }

/// <summary>
/// Its fields give the copy test an object reference, a component reference, a list, a bound call
/// and plain numbers to carry over.
/// </summary>
public class Holder : Behaviour
{
    public SceneObject? other;
    public MarkerA? marker;
    public List<SceneObject> list = [];
    public EventList onFire = new();
    public int count;
    public int runtimeOnly;

    /// <summary>
    /// Counts on the instance that received the call, which shows whether a copied event reaches
    /// the copy or the template. One test binds it by the plain string "Bump", so a rename breaks
    /// that test without a compile error.
    /// </summary>
    public void Bump() => count++;
}

public class HierarchyTests : IDisposable
{
    private readonly World _world;

    public HierarchyTests()
    {
        var src = new CodeSceneSource().Add("S", s =>
        {
            var r1 = s.CreateObject("r1");
            r1.AddComponent<MarkerA>();
            var c1 = s.CreateObject("c1");
            c1.Transform.SetParent(r1.Transform, false);
            // With c1 off, the only MarkerB below r1 is reachable just by searches that include
            // inactive objects.
            c1.SetActive(false);
            c1.AddComponent<MarkerB>();
            var c2 = s.CreateObject("c2");
            c2.Transform.SetParent(r1.Transform, false);
            c2.AddComponent<MarkerA>();
            // Two objects named x sit at different depths. The deep one hangs under the first
            // child and the near one is the last child, so the two search orders meet a different
            // x first.
            var deep = s.CreateObject("x");
            deep.Transform.SetParent(c1.Transform, false);
            var near = s.CreateObject("x");
            near.Transform.SetParent(r1.Transform, false);
            var r2 = s.CreateObject("r2");
            r2.AddComponent<MarkerB>();
        });
        _world = new World(src);
        _world.Scenes.LoadScene("S");
    }

    public void Dispose() => _world.Dispose();

    private SceneObject R1 => _world.Scenes.ActiveScene.GetRootObjects()[0];

    [Fact]
    public void Scene_wide_search_includes_switched_off_objects_in_root_order_depth_first()
    {
        // The interface has no Name, so each result is cast back to Component to read it.
        var all = _world.Scenes.ActiveScene.FindAll<IMarker>().Select(m => ((Component)m).Name);
        Assert.Equal(["r1", "c1", "c2", "r2"], all);
        var active = SceneObject.FindAll<MarkerBase>().Select(m => m.Name);
        Assert.Equal(["r1", "c2", "r2"], active);
        Assert.Equal("r1", SceneObject.FindFirst<IMarker>() is Component c ? c.Name : null);
    }

    [Theory]
    [InlineData(false, "c2")]
    [InlineData(true, "c1")]
    public void Component_in_children_skips_inactive_objects_unless_asked(bool includeInactive, string expected)
    {
        // With false, c1's MarkerB is skipped and the first search gives null; the fallback then
        // lists r1 and c2, and Skip(1) drops r1 itself. With true, the first search already
        // returns the one on c1.
        Assert.Equal(expected, R1.GetComponentInChildren<MarkerB>(includeInactive)?.Name ?? R1.GetComponentsInChildren<MarkerBase>(includeInactive).Skip(1).First().Name);
    }

    [Fact]
    public void Find_by_name_and_path_sees_only_active_objects()
    {
        Assert.Same(R1, SceneObject.Find("r1"));
        Assert.Equal("c2", SceneObject.Find("r1/c2")?.Name);
        Assert.Null(SceneObject.Find("c1"));
        Assert.Null(SceneObject.Find("r1/c1"));
        // Looking up a child through the Transform does find c1, unlike the static search by name
        // or path.
        Assert.Equal("c1", R1.Transform.Find("c1")?.Name);
    }

    [Fact]
    public void Descendant_search_depth_first_and_breadth_first_differ()
    {
        // Depth first enters c1 before looking at its siblings, even though c1 is switched off.
        var dfs = R1.Transform.FindDeep("x")!;
        var bfs = R1.Transform.FindDeepBreadthFirst("x")!;
        Assert.Equal("c1", dfs.Parent!.Name);
        Assert.Equal("r1", bfs.Parent!.Name);
    }

    [Fact]
    public void Sibling_index_can_be_read_set_and_moved_last()
    {
        var c1 = R1.Transform.GetChild(0);
        Assert.Equal(0, c1.GetSiblingIndex());
        c1.SetAsLastSibling();
        Assert.Equal(R1.Transform.ChildCount - 1, c1.GetSiblingIndex());
        // After the move to the end the order is c2, x, c1; index 1 puts c1 back in front of x.
        c1.SetSiblingIndex(1);
        Assert.Equal(["c2", "c1", "x"], R1.Transform.Children.Select(c => c.Name));
    }

    [Fact]
    public void Reparenting_keeps_world_placement_or_local_values_as_asked()
    {
        var parent = new SceneObject("p");
        parent.Transform.LocalPosition = new Vector3(10, 0, 0);
        parent.Transform.LocalEulerZ = 90;
        parent.Transform.LocalScale = new Vector3(2, 2, 1);
        var child = new SceneObject("c");
        child.Transform.LocalPosition = new Vector3(12, 0, 0);

        // Keeping the world placement means the local values are solved backwards: the offset (12
        // - 10, 0) is (2, 0), turned by -90 degrees it is (0, -2), and divided by scale 2 it is
        // (0, -1). The local angle becomes 0 - 90 = -90.
        child.Transform.SetParent(parent.Transform, true);
        Assert.Equal(new Vector3(12, 0, 0), child.Transform.Position);
        Assert.Equal(-90f, child.Transform.LocalEulerZ);
        Assert.Equal(0f, child.Transform.EulerZ);
        Assert.Equal(new Vector3(0, -1, 0), child.Transform.LocalPosition);

        var other = new SceneObject("o");
        other.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Keeping the local values moves the object instead: (1, 0) scaled by 2 is (2, 0), turned
        // by 90 degrees it is (0, 2), and added to the parent's (10, 0) it is (10, 2).
        other.Transform.SetParent(parent.Transform, false);
        Assert.Equal(new Vector3(10, 2, 0), other.Transform.Position);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-90f, 270f)]
    [InlineData(450f, 90f)]
    [InlineData(-360f, 0f)]
    public void World_z_angle_lies_in_zero_to_360_and_local_euler_is_kept_as_given(float local, float world)
    {
        var o = new SceneObject("o");
        o.Transform.LocalEulerZ = local;
        // The local angle reads back unwrapped, while the world angle is brought into range, such
        // as 450 - 360 = 90 or -90 + 360 = 270.
        Assert.Equal(local, o.Transform.LocalEulerZ);
        Assert.Equal(world, o.Transform.EulerZ, 4);
    }

    [Fact]
    public void Euler_decomposition_round_trips_with_tilted_parents()
    {
        var p = new SceneObject("p");
        p.Transform.LocalEulerAngles = new Vector3(0, 180, 30);
        var c = new SceneObject("c");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalEulerZ = 15;
        // A half turn about y mirrors the plane: the child's right vector points up-left.
        Assert.Equal(new Vector3(-MathF.Sqrt(0.5f), MathF.Sqrt(0.5f), 0), c.Transform.Right);
        // The arguments are yaw, pitch and roll, so 0.3 belongs to y, 0.2 to x and 0.1 to z, as
        // the checks below expect.
        var e = Transform.EulerFromQuaternion(System.Numerics.Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f));
        Assert.Equal(0.2f * Mathx.Rad2Deg, e.x, 3);
        Assert.Equal(0.3f * Mathx.Rad2Deg, e.y, 3);
        Assert.Equal(0.1f * Mathx.Rad2Deg, e.z, 3);
    }

    [Fact]
    public void Instantiate_copies_the_subtree_remapping_inner_references_and_keeping_outer_ones()
    {
        var template = MemoryResourceProvider.CreateTemplate("T");
        var inner = MemoryResourceProvider.CreateTemplate("inner");
        inner.Transform.SetParent(template.Transform, false);
        var marker = inner.AddComponentSilently(typeof(MarkerA)) as MarkerA;
        var h = (Holder)template.AddComponentSilently(typeof(Holder));
        // R1 lies outside the template's subtree, so the copy must point at the very same object;
        // marker and inner lie inside and must be swapped for their copies.
        h.other = R1;
        h.marker = marker;
        h.list.Add(inner);
        h.runtimeOnly = 5;
        h.onFire.AddPersistentCall(new PersistentCall { Target = h, MethodName = nameof(Holder.Bump) });

        var copy = EngineObject.Instantiate(template);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Same(R1, hc.other);
        Assert.Same(copy.Transform.Find("inner")!.SceneObject, hc.list[0]);
        Assert.Same(copy.Transform.Find("inner")!.SceneObject.GetComponent<MarkerA>(), hc.marker);
        Assert.Equal(5, hc.runtimeOnly);
        // The bound call's target was the template's own Holder, so it must now raise the copy's
        // count and leave the template's at 0.
        hc.onFire.Invoke();
        Assert.Equal(1, hc.count);
        Assert.Equal(0, h.count);
        Assert.Contains(copy, _world.Scenes.ActiveScene.GetRootObjects());
        Assert.Null(template.Scene);
    }

    [Fact]
    public void Event_lists_call_bound_methods_then_runtime_listeners_and_expose_method_names()
    {
        var o = new SceneObject("o");
        var h = o.AddComponent<Holder>();
        var calls = new List<string>();
        h.onFire.AddPersistentCall(new PersistentCall { Target = h, MethodName = "Bump" });
        // The second bound call switches off the object that owns the event list; the listener
        // must still run after it.
        h.onFire.AddPersistentCall(new PersistentCall { Target = o, MethodName = "SetActive", Mode = EventArgumentMode.Bool, StaticArgument = false });
        void Listener() => calls.Add("listener");
        h.onFire.AddListener(Listener);
        h.onFire.Invoke();
        Assert.Equal(1, h.count);
        Assert.False(o.ActiveSelf);
        Assert.Equal(["listener"], calls);
        Assert.Equal("SetActive", h.onFire.GetPersistentMethodName(1));
        h.onFire.RemoveListener(Listener);
        h.onFire.Invoke();
        Assert.Single(calls);
    }
}
