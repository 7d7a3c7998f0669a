/*
 * Writes a clip's float and sprite curves into the scene objects below one root for a given time.
 * Apply first lets EnsureTargets rebuild the two target arrays if the clip's curve lists changed,
 * then handles floats before sprites. Each target resolves its path, gets a setter and its owner
 * from AnimationBindings, and keeps both, so later calls go straight to the setter until the owner
 * is gone.
 */
using System.Reflection;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Animation;

/// <summary>
/// A clip's curves bound to the objects under one animated root. Targets are looked up on first
/// use and again when the bound component is gone, so objects created later are picked up; a
/// curve that finds no target is reported once and skipped.
/// </summary>
internal sealed class BoundClip
{
    private readonly AnimationClip _clip;
    private readonly SceneObject _root;
    private readonly Component? _context;
    private Target<float>[] _floats = [];
    private Target<Sprite?>[] _sprites = [];
    private List<PropertyCurve>? _curvesFrom;
    private List<SpriteCurve>? _spritesFrom;
    private int _curveCount = -1;
    private int _spriteCount = -1;

    /// <param name="context">The player, named in warnings; none for one-off sampling, which stays quiet.</param>
    public BoundClip(AnimationClip clip, SceneObject root, Component? context)
    {
        _clip = clip;
        _root = root;
        _context = context;
    }

    public void Apply(float time)
    {
        EnsureTargets();
        foreach (var t in _floats)
        {
            var curve = (PropertyCurve)t.Curve;
            // Without keys, Evaluate would return 0 and that would be written to the property;
            // testing this before Bind also avoids a lookup and a warning.
            if (curve.keys.Count == 0 || !t.Bind(this)) continue;
            t.Invoke(curve.Evaluate(time), this);
        }
        foreach (var t in _sprites)
        {
            var curve = (SpriteCurve)t.Curve;
            if (curve.keys.Count == 0 || !t.Bind(this)) continue;
            t.Invoke(curve.Evaluate(time), this);
        }
    }

    private void EnsureTargets()
    {
        // Only a new list instance or a changed count triggers a rebuild. Targets hold the curve
        // objects themselves, so changed key values show on the next Apply, but the path is copied
        // here.
        if (!ReferenceEquals(_curvesFrom, _clip.curves) || _curveCount != _clip.curves.Count)
        {
            _curvesFrom = _clip.curves;
            _curveCount = _clip.curves.Count;
            _floats = [.. _clip.curves.Where(c => c is not null).Select(c =>
            {
                // Evaluate searches the keys by halving, which needs time order.
                c.SortKeys();
                return new Target<float>(c, c.path, c.property, (SceneObject obj, out Action<float> set, out EngineObject owner, out string error) =>
                    AnimationBindings.TryBindFloat(obj, c.component ?? "", c.property ?? "", out set, out owner, out error));
            })];
        }
        if (!ReferenceEquals(_spritesFrom, _clip.spriteCurves) || _spriteCount != _clip.spriteCurves.Count)
        {
            _spritesFrom = _clip.spriteCurves;
            _spriteCount = _clip.spriteCurves.Count;
            _sprites = [.. _clip.spriteCurves.Where(c => c is not null).Select(c =>
            {
                // Evaluate stops at the first later key: with keys written as 0.5 then 0, time 0.2
                // would give the 0.5 sprite instead of the one at 0.
                c.SortKeys();
                return new Target<Sprite?>(c, c.path, c.property, (SceneObject obj, out Action<Sprite?> set, out EngineObject owner, out string error) =>
                    AnimationBindings.TryBindSprite(obj, c.component ?? "", c.property ?? "", out set, out owner, out error));
            })];
        }
    }

    private SceneObject? Resolve(string path)
    {
        if (EngineObject.IsNone(_root)) return null;
        if (string.IsNullOrEmpty(path)) return _root;
        return _root.Transform.Find(path)?.SceneObject;
    }

    private void Warn(string text)
    {
        if (_context is not null) Log.Warning($"Animation clip '{_clip.Name}': {text}", _context);
    }

    /// <summary>
    /// A delegate of its own because Func cannot carry out parameters.
    /// </summary>
    private delegate bool Binder<T>(SceneObject obj, out Action<T> setter, out EngineObject owner, out string error);

    private sealed class Target<T>(object curve, string path, string property, Binder<T> binder)
    {
        private Action<T>? _setter;
        private EngineObject? _owner;
        /// <summary>
        /// Shared by lookup, binding and setter failures, so the first one silences the rest until
        /// a rebuild creates new targets.
        /// </summary>
        private bool _reported;

        public object Curve { get; } = curve;

        public bool Bind(BoundClip clip)
        {
            if (_setter is not null && !EngineObject.IsNone(_owner)) return true;
            // Cleared before the lookup so that a failed rebind leaves no stale setter; the next
            // Apply then tries again.
            _setter = null;
            var obj = clip.Resolve(path);
            if (obj is null)
            {
                Report(clip, $"no object at path '{path}' for property '{property}'");
                return false;
            }
            if (!binder(obj, out var setter, out var owner, out var error))
            {
                Report(clip, $"{error} on '{(path.Length == 0 ? obj.Name : path)}'");
                return false;
            }
            _setter = setter;
            _owner = owner;
            return true;
        }

        public void Invoke(T value, BoundClip clip)
        {
            // Reflection wraps a setter's exception in TargetInvocationException. That is reported
            // and the remaining curves still run, while a wrapped NotImplementedException passes
            // through to the caller.
            try { _setter!(value); }
            catch (TargetInvocationException ex) when (ex.InnerException is not NotImplementedException)
            {
                Report(clip, $"setting '{property}' failed: {ex.InnerException?.Message ?? ex.Message}");
            }
        }

        private void Report(BoundClip clip, string text)
        {
            if (_reported) return;
            _reported = true;
            clip.Warn(text);
        }
    }
}
