using Orrery.Engine.Rendering;

namespace Orrery.Engine.Animation;

/// <summary>
/// A sprite property stepped over time (flip-book animation): each key's sprite shows from its
/// time until the next key. <see cref="path"/> and <see cref="component"/> as for
/// <see cref="PropertyCurve"/>; the property is "sprite" unless a component names another.
/// </summary>
public sealed class SpriteCurve
{
    public string path = "";
    public string component = "";
    public string property = "sprite";

    /// <summary>Keys in time order.</summary>
    public List<SpriteKeyframe> keys = [];

    public SpriteCurve() { }

    public SpriteCurve(string path, params SpriteKeyframe[] keys)
    {
        this.path = path;
        this.keys = [.. keys];
    }

    public float EndTime => keys.Count == 0 ? 0f : keys[^1].time;

    /// <summary>The sprite of the last key at or before the time (the first key's before it starts).</summary>
    public Sprite? Evaluate(float time)
    {
        if (keys.Count == 0) return null;
        var chosen = keys[0];
        foreach (var k in keys)
        {
            if (k.time > time) break;
            chosen = k;
        }
        return chosen.sprite;
    }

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
