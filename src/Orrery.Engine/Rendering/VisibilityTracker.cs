using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Rendering;

/// <summary>
/// Tells a renderer's object when the renderer stops being seen: once per frame, at render
/// time, every sprite renderer whose bounds overlap the view is seen; one that was seen the
/// frame before and no longer is (it left the view, lost its sprite or was switched off) gets
/// <see cref="IBecameInvisible.OnBecameInvisible"/> on the enabled components of its object,
/// once per leave. Renderers that were never seen get nothing; an object that is switched off
/// or destroyed is forgotten silently, since its components are past their callbacks.
/// Installed on a world by the first sprite renderer that is created in it.
/// </summary>
public sealed class VisibilityTracker : IFrameSystem
{
    private HashSet<SpriteRenderer> _seen = new(ReferenceEqualityComparer.Instance);
    private HashSet<SpriteRenderer> _next = new(ReferenceEqualityComparer.Instance);
    private readonly List<SpriteRenderer> _renderers = [];
    private readonly List<SpriteRenderer> _left = [];

    /// <summary>
    /// The world rectangle to test against, instead of the main camera's view; a null result
    /// means "no camera", and nothing changes that frame.
    /// </summary>
    public Func<Rect?>? ViewProvider { get; set; }

    public static VisibilityTracker EnsureInstalled(World? world)
    {
        world ??= World.Require();
        var tracker = world.GetSystem<VisibilityTracker>();
        if (tracker is null)
        {
            tracker = new VisibilityTracker();
            world.AddSystem(tracker);
        }
        return tracker;
    }

    public bool IsSeen(SpriteRenderer renderer) => _seen.Contains(renderer);

    void IFrameSystem.Render()
    {
        var view = ViewProvider is not null ? ViewProvider() : MainCameraView();
        if (view is { } v) Update(v);
    }

    /// <summary>One visibility pass against a world view rectangle.</summary>
    public void Update(Rect view)
    {
        if (World.Current is null) return;
        _next.Clear();
        SceneObject.FindAll(_renderers);
        foreach (var sr in _renderers)
            if (sr.IsDrawn && Overlaps(sr.Bounds, view)) _next.Add(sr);
        _renderers.Clear();

        _left.Clear();
        foreach (var sr in _seen)
        {
            if (_next.Contains(sr) || sr.IsDestroyed || !sr.SceneObject.ActiveInHierarchy) continue;
            _left.Add(sr);
        }
        (_seen, _next) = (_next, _seen);
        _next.Clear();
        if (_left.Count == 0) return;
        // A handler may make others leave the view; they are heard of next frame.
        var left = _left.ToArray();
        _left.Clear();
        foreach (var sr in left)
            foreach (var c in sr.SceneObject.components.ToArray())
                if (c is IBecameInvisible handler && c.IsActiveAndEnabled)
                    World.Guard(handler.OnBecameInvisible, c);
    }

    private static bool Overlaps(Rect a, Rect b) =>
        a.xMin <= b.xMax && a.xMax >= b.xMin && a.yMin <= b.yMax && a.yMax >= b.yMin;

    private static Rect? MainCameraView() => Camera.Main?.WorldViewRect;
}
