using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.UI;

namespace Orrery.Game.Input;

/// <summary>
/// Finds what the keyboard's focus can rest on: every object a tap could reach right now, canvas
/// controls and scene colliders alike. An object counts when a press somewhere on it would land
/// on it, the same hit test a finger gets, so whatever a close-up or a panel covers drops out by
/// itself and every puzzle piece that takes taps or drags is found without being named.
/// </summary>
public static class FocusTargets
{
    /// <summary>Where inside a shape a tap is tried, in parts of its half size: the middle first, then round it.</summary>
    private static readonly Vector2[] Samples =
    [
        new(0f, 0f), new(-0.5f, 0f), new(0.5f, 0f), new(0f, 0.5f), new(0f, -0.5f),
        new(-0.5f, 0.5f), new(0.5f, 0.5f), new(-0.5f, -0.5f), new(0.5f, -0.5f),
    ];

    /// <summary>Rows of the reading order of canvas controls, in design pixels.</summary>
    private const float RowHeight = 100f;

    /// <summary>Everything a tap can reach now: scene objects left to right, then canvas controls in reading order.</summary>
    public static List<FocusTarget> Gather(World world)
    {
        var result = new List<FocusTarget>();
        var pointer = world.GetSystem<PointerSystem>();
        if (pointer is null || !pointer.Enabled) return result;
        var probe = pointer.PressTargetProbe();
        var seen = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);

        var camera = Camera.Main;
        if (camera is not null)
        {
            foreach (var collider in SceneObject.FindAll<Collider2D>())
            {
                if (!collider.IsActiveAndEnabled) continue;
                var handler = Handler(collider.SceneObject);
                if (handler is null || seen.Contains(handler)) continue;
                if (TryWorld(camera, probe, collider, handler) is { } target)
                {
                    seen.Add(handler);
                    result.Add(target);
                }
            }
        }
        var world2D = result.Count;
        foreach (var graphic in SceneObject.FindAll<IUiHitTarget>())
        {
            if (!graphic.IsHitTestable) continue;
            var handler = Handler(graphic.SceneObject);
            if (handler is null || seen.Contains(handler)) continue;
            if (TryUi(probe, graphic.SceneObject, handler) is { } target)
            {
                seen.Add(handler);
                result.Add(target);
            }
        }

        // A tap-anywhere catcher (a flight's blocker, a backdrop that closes its panel) is no
        // control to rest on, unless nothing else can be tapped.
        if (result.Exists(t => !CoversScreen(t)))
        {
            world2D -= result.Take(world2D).Count(CoversScreen);
            result.RemoveAll(CoversScreen);
        }

        result.Sort(0, world2D, Comparer<FocusTarget>.Create(static (a, b) =>
        {
            var byX = a.Point.x.CompareTo(b.Point.x);
            return byX != 0 ? byX : b.Point.y.CompareTo(a.Point.y);
        }));
        result.Sort(world2D, result.Count - world2D, Comparer<FocusTarget>.Create(static (a, b) =>
        {
            var row = Row(a).CompareTo(Row(b));
            return row != 0 ? row : a.Point.x.CompareTo(b.Point.x);
        }));
        return result;
    }

    /// <summary>Where the object stands as a focus target now, or none when a tap could no longer reach it.</summary>
    public static FocusTarget? Locate(World world, SceneObject target)
    {
        if (target.IsDestroyed || !target.ActiveInHierarchy) return null;
        var pointer = world.GetSystem<PointerSystem>();
        if (pointer is null || !pointer.Enabled) return null;
        var probe = pointer.PressTargetProbe();
        var camera = Camera.Main;
        if (camera is not null)
        {
            foreach (var collider in target.GetComponentsInChildren<Collider2D>())
            {
                if (!collider.IsActiveAndEnabled || !ReferenceEquals(Handler(collider.SceneObject), target)) continue;
                if (TryWorld(camera, probe, collider, target) is { } found) return found;
            }
        }
        foreach (var graphic in target.GetComponentsInChildren<Graphic>())
        {
            if (!graphic.IsHitTestable || !ReferenceEquals(Handler(graphic.SceneObject), target)) continue;
            if (TryUi(probe, graphic.SceneObject, target) is { } found) return found;
        }
        return null;
    }

    /// <summary>
    /// The target nearest to <paramref name="from"/> in a direction (one of the four axes),
    /// preferring what lies straight ahead: first among the targets within 45 degrees of it, then
    /// among all that lie that way. Sideways distance counts to the target's edge, so a wide
    /// control under the focus counts as straight below it.
    /// </summary>
    public static FocusTarget? InDirection(IReadOnlyList<FocusTarget> targets, Vector2 from, Vector2 direction, SceneObject? exclude)
    {
        FocusTarget? best = null, bestOutside = null;
        float bestScore = float.MaxValue, bestOutsideScore = float.MaxValue;
        var horizontal = direction.y == 0f;
        foreach (var t in targets)
        {
            if (ReferenceEquals(t.Target, exclude)) continue;
            var along = Vector2.Dot(t.Point - from, direction);
            if (along <= 1f) continue;
            var r = t.ScreenRect;
            var across = horizontal ? Gap(from.y, r.yMin, r.yMax) : Gap(from.x, r.xMin, r.xMax);
            var score = along + 3f * across;
            if (across <= along)
            {
                if (score < bestScore) (best, bestScore) = (t, score);
            }
            else if (score < bestOutsideScore)
            {
                (bestOutside, bestOutsideScore) = (t, score);
            }
        }
        return best ?? bestOutside;
    }

    private static float Gap(float v, float min, float max) => v < min ? min - v : v > max ? v - max : 0f;

    /// <summary>The target nearest to a point.</summary>
    public static FocusTarget? Nearest(IReadOnlyList<FocusTarget> targets, Vector2 to)
    {
        FocusTarget? best = null;
        var bestDistance = float.MaxValue;
        foreach (var t in targets)
        {
            var d = (t.Point - to).sqrMagnitude;
            if (d < bestDistance) (best, bestDistance) = (t, d);
        }
        return best;
    }

    /// <summary>
    /// The object a press on <paramref name="obj"/> is handled by: the nearest one, from it up
    /// through its ancestors, with a press, tap or drag handler. A control that is switched to
    /// not interactable, or lies under a <see cref="FocusSkip"/>, counts as nothing.
    /// </summary>
    public static SceneObject? Handler(SceneObject obj)
    {
        if (obj.GetComponentInParent<FocusSkip>() is { IsActiveAndEnabled: true }) return null;
        for (var t = obj.Transform; t is not null; t = t.Parent)
        {
            if (t.IsDestroyed) continue;
            var o = t.SceneObject;
            var handles = false;
            foreach (var c in o.GetComponents<Component>())
            {
                if (!c.IsActiveAndEnabled) continue;
                if (c is Selectable s && !s.IsInteractable()) return null;
                if (c is IPointerDownHandler or IPointerClickHandler or IBeginDragHandler or IDragHandler) handles = true;
            }
            if (handles) return o;
        }
        return null;
    }

    /// <summary>True for a target whose rectangle takes in nearly the whole screen.</summary>
    public static bool CoversScreen(FocusTarget t) =>
        t.ScreenRect.width * t.ScreenRect.height >= 0.8f * Screen.Width * Screen.Height;

    private static int Row(FocusTarget t) => (int)MathF.Floor((Screen.Height - t.Point.y) / RowHeight);

    private static FocusTarget? TryUi(Func<Vector2, SceneObject?> probe, SceneObject element, SceneObject handler)
    {
        if (element.Transform is not RectTransform rt) return null;
        var rect = rt.ScreenRect;
        if (rect.width < 2f || rect.height < 2f) return null;
        if (!TryReach(probe, handler, rect, null, out var point)) return null;
        var ring = handler.Transform is RectTransform own && own.ScreenRect is { width: >= 2f, height: >= 2f } r ? r : rect;
        return new FocusTarget(handler, point, ring, true);
    }

    private static FocusTarget? TryWorld(Camera camera, Func<Vector2, SceneObject?> probe, Collider2D collider, SceneObject handler)
    {
        var bounds = collider.Bounds;
        var z = collider.Transform.Position.z;
        var a = camera.WorldToScreenPoint(new Vector3(bounds.xMin, bounds.yMin, z));
        var b = camera.WorldToScreenPoint(new Vector3(bounds.xMax, bounds.yMax, z));
        var rect = new Rect(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Abs(b.x - a.x), MathF.Abs(b.y - a.y));
        if (!TryReach(probe, handler, rect, p => collider.OverlapPoint(camera.ScreenToWorldOnPlane(p)), out var point)) return null;
        return new FocusTarget(handler, point, rect, false);
    }

    private static bool TryReach(Func<Vector2, SceneObject?> probe, SceneObject handler, Rect rect, Func<Vector2, bool>? inside, out Vector2 point)
    {
        foreach (var s in Samples)
        {
            var p = rect.center + new Vector2(s.x * rect.width * 0.5f, s.y * rect.height * 0.5f);
            if (p.x < 0f || p.y < 0f || p.x > Screen.Width || p.y > Screen.Height) continue;
            if (inside is not null && !inside(p)) continue;
            if (!ReferenceEquals(probe(p), handler)) continue;
            point = p;
            return true;
        }
        point = default;
        return false;
    }
}
