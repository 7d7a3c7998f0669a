namespace Orrery.Engine.Animation;

/// <summary>
/// A float property animated over time: which object (<see cref="path"/> of child names from
/// the animated object, "" for the object itself), which component (<see cref="component"/>,
/// a type name; "" picks the first component that has the property) and which property
/// (<see cref="property"/>, e.g. "localPosition.x", "localEulerAngles.z", "localScale.y",
/// "color.a", "active"). See <see cref="AnimationBindings"/> for the property names.
/// </summary>
public sealed class PropertyCurve
{
    public string path = "";
    public string component = "";
    public string property = "";
    public CurveInterpolation interpolation = CurveInterpolation.Linear;

    /// <summary>Keys in time order; two keys at one time make a jump (the later one wins at that time).</summary>
    public List<Keyframe> keys = [];

    public PropertyCurve() { }

    public PropertyCurve(string path, string property, params Keyframe[] keys)
    {
        this.path = path;
        this.property = property;
        this.keys = [.. keys];
    }

    public float StartTime => keys.Count == 0 ? 0f : keys[0].time;
    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>
    /// The value at a time. Before the first key it is the first key's value, from the last key
    /// on it is exactly the last key's value, so a clip that ends lands on its final pose.
    /// </summary>
    public float Evaluate(float time)
    {
        var n = keys.Count;
        if (n == 0) return 0f;
        if (time < keys[0].time) return keys[0].value;
        if (time >= keys[n - 1].time) return keys[n - 1].value;

        // The last key at or before the time, by binary search: keys[lo].time <= time < keys[hi].time.
        int lo = 0, hi = n - 1;
        while (hi - lo > 1)
        {
            var mid = (lo + hi) >> 1;
            if (keys[mid].time <= time) lo = mid; else hi = mid;
        }
        var a = keys[lo];
        var b = keys[hi];
        if (interpolation == CurveInterpolation.Constant) return a.value;
        var span = b.time - a.time;
        if (span <= 0f) return b.value;
        var u = (time - a.time) / span;
        return u >= 1f ? b.value : a.value + (b.value - a.value) * u;
    }

    /// <summary>Puts the keys in time order, keeping the written order of keys that share a time.</summary>
    internal void SortKeys()
    {
        for (var i = 1; i < keys.Count; i++)
            if (keys[i].time < keys[i - 1].time)
            {
                keys = [.. keys.OrderBy(k => k.time)];
                return;
            }
    }
}
