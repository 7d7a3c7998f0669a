using Orrery.Engine.Core;

namespace Orrery.Engine.Animation;

/// <summary>
/// An animation as data: float curves on properties of the animated object and its children,
/// stepped sprite curves, and events, over <see cref="Length"/> seconds. Clips are shared assets;
/// the players (<see cref="Animator"/>, <see cref="ClipAnimation"/>) keep the playback state.
/// </summary>
public sealed class AnimationClip : DataAsset
{
    /// <summary>Length in seconds; 0 means "up to the last key or event".</summary>
    public float length;

    public AnimationWrapMode wrapMode = AnimationWrapMode.Once;
    public List<PropertyCurve> curves = [];
    public List<SpriteCurve> spriteCurves = [];
    public List<AnimationEvent> events = [];

    private AnimationEvent[]? _sortedEvents;
    private List<AnimationEvent>? _sortedFrom;
    private int _sortedCount;

    public AnimationClip() { }

    public AnimationClip(string name, float length = 0f, AnimationWrapMode wrapMode = AnimationWrapMode.Once)
    {
        Name = name;
        this.length = length;
        this.wrapMode = wrapMode;
    }

    public float Length
    {
        get
        {
            if (length > 0f) return length;
            var end = 0f;
            foreach (var c in curves) end = MathF.Max(end, c.EndTime);
            foreach (var c in spriteCurves) end = MathF.Max(end, c.EndTime);
            foreach (var e in events) end = MathF.Max(end, e.time);
            return end;
        }
    }

    public bool IsLooping => wrapMode == AnimationWrapMode.Loop;

    /// <summary>Adds a float curve (for clips built by code); returns the clip for chaining.</summary>
    public AnimationClip AddCurve(string path, string property, params Keyframe[] keys) =>
        AddCurve(path, "", property, CurveInterpolation.Linear, keys);

    public AnimationClip AddCurve(string path, string component, string property, CurveInterpolation interpolation, params Keyframe[] keys)
    {
        curves.Add(new PropertyCurve(path, property, keys) { component = component, interpolation = interpolation });
        return this;
    }

    public AnimationClip AddSpriteCurve(string path, params SpriteKeyframe[] keys)
    {
        spriteCurves.Add(new SpriteCurve(path, keys));
        return this;
    }

    public AnimationClip AddEvent(float time, string functionName, string stringParameter = "")
    {
        events.Add(new AnimationEvent(time, functionName, stringParameter));
        return this;
    }

    /// <summary>Poses an object as the clip shows it at a time, without events and without a player.</summary>
    public void SampleAnimation(SceneObject target, float time)
    {
        if (EngineObject.IsNone(target)) return;
        new BoundClip(this, target, null).Apply(time);
    }

    /// <summary>The events in time order (written order among equal times), cached until the list changes.</summary>
    internal AnimationEvent[] SortedEvents()
    {
        if (_sortedEvents is null || !ReferenceEquals(_sortedFrom, events) || _sortedCount != events.Count)
        {
            _sortedEvents = [.. events.Where(e => e is not null).OrderBy(e => e.time)];
            _sortedFrom = events;
            _sortedCount = events.Count;
        }
        return _sortedEvents;
    }
}
