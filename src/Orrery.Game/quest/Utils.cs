using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Physics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;
using Orrery.Game.Util;

namespace Orrery.Game.Quest;

/// <summary>
/// The one storage layer of progress: every key is a prefix immediately followed by a key part,
/// and the key part comes first in every argument list. Also a few scene-object helpers of the quest core.
/// </summary>
public static class Utils
{
    public const string GlobalCheckStateInfosPath = "CheckStateInfoList_Global";

    // ---- progress ----

    public static void SetProgressFlag(string flagName, string prefix, bool flag) => Prefs.SetInt(prefix + flagName, flag ? 1 : 0);

    public static bool GetProgressFlag(string flagName, string prefix)
    {
        var key = prefix + flagName;
        return Prefs.HasKey(key) && Prefs.GetInt(key, 0) != 0;
    }

    public static void SetProgress(string flagName, string prefix, int progress) => Prefs.SetInt(prefix + flagName, progress);

    public static int GetProgress(string flagName, string prefix, int defaultProgress)
    {
        var key = prefix + flagName;
        return Prefs.HasKey(key) ? Prefs.GetInt(key, defaultProgress) : defaultProgress;
    }

    public static void SetProgressF(string flagName, string prefix, float progress) => Prefs.SetFloat(prefix + flagName, progress);

    public static float GetProgressF(string flagName, string prefix, float defaultProgress)
    {
        var key = prefix + flagName;
        return Prefs.HasKey(key) ? Prefs.GetFloat(key, defaultProgress) : defaultProgress;
    }

    public static void SetProgressState(string stateKey, string prefix, string stateVal) => Prefs.SetString(prefix + stateKey, stateVal);

    public static bool GetProgressState(string stateKey, string prefix, out string? stateVal)
    {
        var key = prefix + stateKey;
        if (Prefs.HasKey(key))
        {
            stateVal = Prefs.GetString(key, "");
            return true;
        }
        stateVal = null;
        return false;
    }

    // ---- scene objects ----

    /// <summary>
    /// Every T of the active scene, switched-off objects included, root objects in order and each
    /// hierarchy depth first. Objects that survive scene changes are not part of the active scene.
    /// </summary>
    public static List<T> GetAllObjectsInScene<T>() where T : class => KestrelUtils.GetAllComponentsInScene<T>();

    public static void ControllActive(SceneObject? obj, bool value, KestrelUtils.SimpleFunc? onValueDifferent = null) =>
        KestrelUtils.ControllActive(obj, value, onValueDifferent);

    public static void ControllEnabled(Behaviour? comp, bool value, KestrelUtils.SimpleFunc? onValueDifferent = null) =>
        KestrelUtils.ControllEnabled(comp, value, onValueDifferent);

    public static void ControllEnabled(Collider2D? collider, bool value, KestrelUtils.SimpleFunc? onValueDifferent = null) =>
        KestrelUtils.ControllEnabled(collider, value, onValueDifferent);

    public static void ControllAnimBool(Animator? anim, string boolName, bool value, KestrelUtils.SimpleFunc? onValueDifferent = null) =>
        KestrelUtils.ControllAnimBool(anim, boolName, value, onValueDifferent);

    public static T[] HashSetToArray<T>(HashSet<T> set) => [.. set];

    /// <summary>The global declarations; a missing asset is reported and reads as no declarations.</summary>
    public static List<CheckStateInfo> LoadGlobalCheckStateInfos()
    {
        var asset = Assets.Load<CheckStateInfoList_SO>(GlobalCheckStateInfosPath);
        if (asset is null)
        {
            Log.Warning("Can't load global check state declarations '" + GlobalCheckStateInfosPath + "'");
            return [];
        }
        return [.. asset.infosList];
    }

    /// <summary>One name per build index; the build list already holds the file names without directory and extension.</summary>
    public static string[] GetAllScenesNamesInBuild() => World.Current is { } world ? [.. world.Scenes.BuildList] : [];

    internal static string ActiveSceneName => World.Current?.Scenes.ActiveScene.Name ?? "";
}
