using System.Globalization;
using Orrery.Engine.Animation;
using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Routines;
using Orrery.Game.Sound;

namespace Orrery.Game.Util;

/// <summary>Stateless helpers shared by every subsystem: switches that report real changes, wrapping, geometry, persisted collections, scene search and timed routines.</summary>
public static class KestrelUtils
{
    public delegate void SimpleFunc();

    public delegate void AnimateDelegArg1(float value);

    public delegate void AnimateDelegArg2(float t, float elapsed);

    // ---- conditional switches: change only what differs, and say so ----

    public static void ControllActive(SceneObject? obj, bool value, SimpleFunc? onValueDifferent = null)
    {
        if (EngineObject.IsNone(obj) || obj!.ActiveSelf == value) return;
        obj.SetActive(value);
        onValueDifferent?.Invoke();
    }

    /// <summary>Scripts, colliders, renderers and audio sources all carry the enabled flag of a behaviour.</summary>
    public static void ControllEnabled(Behaviour? comp, bool value, SimpleFunc? onValueDifferent = null)
    {
        if (EngineObject.IsNone(comp) || comp!.Enabled == value) return;
        comp.Enabled = value;
        onValueDifferent?.Invoke();
    }

    public static void ControllEnabled(Collider2D? collider, bool value, SimpleFunc? onValueDifferent = null) =>
        ControllEnabled((Behaviour?)collider, value, onValueDifferent);

    public static void ControllAnimBool(Animator? anim, string boolName, bool value, SimpleFunc? onValueDifferent = null)
    {
        if (EngineObject.IsNone(anim) || anim!.GetBool(boolName) == value) return;
        anim.SetBool(boolName, value);
        onValueDifferent?.Invoke();
    }

    // ---- values and angles ----

    public static bool IsValueInRange(float v, float min, float max) => min <= v && v <= max;

    /// <summary>Wraps into [min, max).</summary>
    public static float RollValueF(float val, float min, float max) => Mathx.Repeat(val - min, max - min) + min;

    /// <summary>Wraps into [min, max] with both ends reachable.</summary>
    public static int RollValueI(int val, int min, int max) => min + (int)Mathx.Repeat(val - min, max - min + 1);

    /// <summary>Reduces into [0, 360]; 360 itself stays 360.</summary>
    public static float AnglePositive(float a)
    {
        if (MathF.Abs(a) > 360f) a %= 360f;
        if (a < 0f) a += 360f;
        return a;
    }

    /// <summary>Whether the angle lies in the arc of width <paramref name="range"/> centred on <paramref name="center"/>, across 0° too.</summary>
    public static bool AngleInRage(float angle, float center, float range)
    {
        center = AnglePositive(center);
        angle = AnglePositive(angle);
        var half = range / 2f;
        if (half <= center && center <= 360f - half)
            return center - half <= angle && angle <= center + half;
        var hi = AnglePositive(center + half);
        var lo = AnglePositive(center - half);
        return (0f <= angle && angle <= hi) || (lo <= angle && angle <= 360f);
    }

    /// <summary>A linear volume as mixer decibels: 0 gives −80 dB, 1 gives 0 dB.</summary>
    public static float ConvertToMixerVolume(float v) => 20f * MathF.Log10(Mathx.Clamp(v, 0.0001f, 1f));

    // ---- sound ----

    /// <summary>
    /// Plays one clip once outside the pooled sound manager, through the sounds group so the
    /// player's sound volume applies. With selfDestroy the object goes when the clip has played
    /// (in game seconds). Null, and nothing created, without a clip.
    /// </summary>
    public static AudioSource? PlaySound(AudioClip? clip, float volume, bool selfDestroy)
    {
        if (EngineObject.IsNone(clip) || World.Current is null) return null;
        var obj = new SceneObject("Sound_" + clip!.Name);
        var source = obj.AddComponent<AudioSource>();
        source.outputGroup = SoundManager.SoundsGroup();
        source.clip = clip;
        source.volume = volume;
        source.loop = false;
        source.Play();
        if (selfDestroy) EngineObject.Destroy(obj, clip.Length);
        return source;
    }

    // ---- box geometry ----

    public static Vector3 GetBoxEdge(BoxCollider box, Vector3 edgeDir) => box.LocalPointTowards(edgeDir);

    public static Vector3 GetBoxEdge_inWorld(BoxCollider box, Vector3 edgeDir) => box.Transform.TransformPoint(GetBoxEdge(box, edgeDir));

    /// <summary>World extent along the box's own axes, so the transform's rotation and scale count.</summary>
    public static Vector3 GetBoxSize_inWorld(BoxCollider box) => new(
        Vector3.Distance(GetBoxEdge_inWorld(box, Vector3.right), GetBoxEdge_inWorld(box, Vector3.left)),
        Vector3.Distance(GetBoxEdge_inWorld(box, Vector3.up), GetBoxEdge_inWorld(box, Vector3.down)),
        Vector3.Distance(GetBoxEdge_inWorld(box, Vector3.forward), GetBoxEdge_inWorld(box, Vector3.back)));

    /// <summary>Debug lines are an editing-tool aid; the running game draws nothing.</summary>
    public static void DebugDrawCross(Vector3 wrldPos, Color col, float size, float duration)
    {
    }

    // ---- persisted collections: stem + "len" holds the count, stem + index each item ----

    private const string LenSuffix = "len";

    private static string ItemKey(string stem, int index) => stem + index.ToString(CultureInfo.InvariantCulture);

    public static void SaveCollection<T>(ICollection<T> col, string name, string prefix, Func<T, string> converter)
    {
        var stem = prefix + name;
        Prefs.SetInt(stem + LenSuffix, col.Count);
        var i = 0;
        foreach (var item in col) Prefs.SetString(ItemKey(stem, i++), converter(item));
    }

    public static void LoadCollection<T>(ICollection<T> col, string name, string prefix, Func<string, T> converter)
    {
        var stem = prefix + name;
        col.Clear();
        var n = Prefs.GetInt(stem + LenSuffix, 0);
        for (var i = 0; i < n; i++) col.Add(converter(Prefs.GetString(ItemKey(stem, i), "")));
    }

    public static void AppendToSavedCollection<T>(T item, string collectionName, string prefix, Func<T, string> converter)
    {
        var stem = prefix + collectionName;
        var n = Prefs.GetInt(stem + LenSuffix, 0);
        Prefs.SetString(ItemKey(stem, n), converter(item));
        Prefs.SetInt(stem + LenSuffix, n + 1);
    }

    public static void DeleteCollection(string name, string prefix)
    {
        var stem = prefix + name;
        var n = Prefs.GetInt(stem + LenSuffix, 0);
        for (var i = 0; i < n; i++) Prefs.DeleteKey(ItemKey(stem, i));
        Prefs.DeleteKey(stem + LenSuffix);
    }

    // ---- scene search ----

    /// <summary>Every T of the active scene, switched-off objects included, objects that survive scene changes excluded.</summary>
    public static List<T> GetAllComponentsInScene<T>() where T : class =>
        World.Current?.Scenes.ActiveScene.FindAll<T>() ?? [];

    // ---- timed routines on scaled game time ----

    /// <summary>Passes the progress t in [0, 1] each frame; the last call gets exactly 1.</summary>
    public static IEnumerator<Wait?> AnimateByFuncL(float fullTime, AnimateDelegArg1? animDeleg) =>
        Animate(fullTime, (t, _) => animDeleg?.Invoke(t), animDeleg is not null);

    /// <summary>Passes the seconds elapsed since the start each frame, not clamped.</summary>
    public static IEnumerator<Wait?> AnimateByFuncE(float fullTime, AnimateDelegArg1? animDeleg) =>
        Animate(fullTime, (_, e) => animDeleg?.Invoke(e), animDeleg is not null);

    public static IEnumerator<Wait?> AnimateByFuncLE(float fullTime, AnimateDelegArg2? animDeleg) =>
        Animate(fullTime, (t, e) => animDeleg?.Invoke(t, e), animDeleg is not null);

    private static IEnumerator<Wait?> Animate(float fullTime, Action<float, float> step, bool hasCallback)
    {
        var start = Time.GameTime;
        var end = start + fullTime;
        var finish = !(Time.GameTime < end);
        yield return null;
        if (finish) yield break;
        while (true)
        {
            var now = Time.GameTime;
            if (hasCallback)
            {
                var t = Mathx.Clamp((now - start) / (end - start), 0f, 1f);
                step(t, now - start);
            }
            yield return null;
            if (!(now < end)) yield break;
        }
    }
}
