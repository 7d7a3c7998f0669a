using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Routines;
using Orrery.Engine.Scenes;
using Orrery.Game.Quest;

namespace Orrery.Game.Flow;

/// <summary>
/// The root's scene manager: every change of location goes through it. It refuses a request
/// while another load is in progress, holds every switch for a minimal delay of game time (the
/// screen fade stops game time while it covers the screen, so the delay starts once the cover is
/// complete), announces the start, the switch and the end of each load, and optionally remembers
/// the requested scene under <see cref="LAST_SCENE_PREF_KEY"/>.
/// </summary>
/// <remarks>
/// A request for a scene that cannot be loaded (not in the build list, no scene file) is refused
/// with an error naming the scene: the loader stays free and the player stays where they are.
/// Should the engine still refuse the switch when it is due, the loading state is cleared and
/// <see cref="OnSceneLoadFailed"/> tells the fade screen to uncover the current scene.
/// </remarks>
public class SceneLoader : Behaviour
{
    public const string LAST_SCENE_PREF_KEY = "LAST_SCENE_PREF_KEY";

    /// <summary>A background load is ready to switch at this progress.</summary>
    public const float ReadyProgress = 0.9f;

    private SceneManager? _hookedScenes;
    private ScenePreparation? _preparation;

    /// <summary>A load has been accepted and begins; never empty.</summary>
    public event Action OnSceneStartLoading = Nothing;

    /// <summary>The new scene is about to replace the current one; never empty.</summary>
    public event Action OnSceneIsLoadAndPreparedToSwitch = Nothing;

    /// <summary>A scene has been loaded in replace mode; never empty.</summary>
    public event Action OnSceneWasLoaded = Nothing;

    /// <summary>An accepted load could not be carried out; the current scene stays. Never empty.</summary>
    public event Action OnSceneLoadFailed = Nothing;

    [NonSerialized]
    public bool isLoading;

    private static void Nothing() { }

    public void Init()
    {
        if (_hookedScenes is not null || World.Current is null) return;
        _hookedScenes = World.Current.Scenes;
        _hookedScenes.SceneLoaded += OnSceneLoaded;
    }

    // ---- requests ----

    /// <summary>Switches to the scene after <paramref name="minimalDelay"/> seconds of game time.</summary>
    public void LoadScene(string sceneName, bool saveAsLast, float minimalDelay)
    {
        if (!Accept(sceneName, saveAsLast)) return;
        StartRoutine(TimedSwitch(sceneName, minimalDelay));
    }

    public void LoadScene(string sceneName, bool saveAsLast) => LoadScene(sceneName, saveAsLast, 0f);

    /// <summary>Loads the scene in the background and switches once it is ready and at least <paramref name="minimalDelay"/> has passed.</summary>
    public void LoadSceneAsync(string sceneName, bool saveAsLast, float minimalDelay)
    {
        if (!Accept(sceneName, saveAsLast)) return;
        StartRoutine(BackgroundSwitch(sceneName, minimalDelay));
    }

    public void LoadSceneAsync(string sceneName, bool saveAsLast) => LoadSceneAsync(sceneName, saveAsLast, 0f);

    /// <summary>The scene after the active one in the build list (the active one again when it is not listed), as a timed switch.</summary>
    public void LoadNextSceneByOrder(bool saveAsLast, float minimalDelay)
    {
        if (isLoading)
        {
            Log.Info("Already loading...", this);
            return;
        }
        var names = Utils.GetAllScenesNamesInBuild();
        var active = Utils.ActiveSceneName;
        var index = Array.IndexOf(names, active);
        if (index >= 0 && index == names.Length - 1)
        {
            Log.Info("Cannot load next scene - current is last one", this);
            return;
        }
        LoadScene(index >= 0 ? names[index + 1] : active, saveAsLast, minimalDelay);
    }

    /// <summary>The remembered scene, else the default, in the background; nothing is remembered by this load.</summary>
    public void LoadLastOrDefaultScene(string defaultSceneName, float minimalDelay)
    {
        var target = defaultSceneName;
        if (Prefs.HasKey(LAST_SCENE_PREF_KEY))
        {
            var remembered = Prefs.GetString(LAST_SCENE_PREF_KEY, "");
            // A remembered scene that no longer exists (renamed or removed in an update) would
            // otherwise keep the player out of the game at every start.
            if (CanLoad(remembered)) target = remembered;
            else Log.Warning($"The remembered scene '{remembered}' cannot be loaded; loading '{defaultSceneName}' instead", this);
        }
        LoadSceneAsync(target, false, minimalDelay);
    }

    /// <summary>Why a scene cannot be loaded (not in the build list, no file, a file that does not parse), or null when it can.</summary>
    public static string? LoadProblem(string? sceneName)
    {
        if (string.IsNullOrEmpty(sceneName)) return "no scene name was given";
        if (World.Current is not { } world) return "no game is running";
        return world.Scenes.Source.LoadProblem(sceneName);
    }

    /// <summary>Whether the scene is one the engine can load: listed in the build list and backed by a scene.</summary>
    public static bool CanLoad(string? sceneName) =>
        !string.IsNullOrEmpty(sceneName) && World.Current is { } world && world.Scenes.Source.Contains(sceneName);

    private bool Accept(string sceneName, bool saveAsLast)
    {
        if (isLoading)
        {
            Log.Info("Already loading...", this);
            return false;
        }
        if (!CanLoad(sceneName))
        {
            Log.Error($"Scene '{sceneName}' cannot be loaded: {LoadProblem(sceneName)}; staying in '{Utils.ActiveSceneName}'", this);
            return false;
        }
        if (saveAsLast) Prefs.SetString(LAST_SCENE_PREF_KEY, sceneName);
        // The room gets ready while the screen fades.
        _preparation = World.Current?.Scenes.Prepare(sceneName);
        return true;
    }

    // ---- the two kinds of switch ----

    private IEnumerator<Wait?> TimedSwitch(string sceneName, float minimalDelay)
    {
        isLoading = true;
        OnSceneStartLoading();
        yield return WaitGameTime(minimalDelay);
        // Behind the cover, until the room is ready to be shown (at once where nothing prepares it).
        while (World.Current is { } world && !world.Scenes.IsReady(_preparation)) yield return null;
        OnSceneIsLoadAndPreparedToSwitch();
        if (World.Current?.Scenes.LoadScene(sceneName) != true) Fail(sceneName);
    }

    private IEnumerator<Wait?> BackgroundSwitch(string sceneName, float minimalDelay)
    {
        isLoading = true;
        OnSceneStartLoading();
        var op = World.Current?.Scenes.LoadSceneAsync(sceneName);
        if (op is null)
        {
            Fail(sceneName);
            yield break;
        }
        op.AllowSceneActivation = false;
        // Loading time counts towards the minimal delay.
        var timer = 0f;
        while (op.Progress < ReadyProgress)
        {
            yield return null;
            timer += Time.DeltaTime;
        }
        var remaining = minimalDelay - timer;
        if (remaining > 0f || Time.TimeScale == 0f) yield return WaitGameTime(remaining);
        OnSceneIsLoadAndPreparedToSwitch();
        op.AllowSceneActivation = true;
    }

    /// <summary>
    /// Seconds of game time. While game time stands still (the fade-in covering the screen) even
    /// no delay at all waits for it to run again, so a switch never cuts a fade-in short.
    /// </summary>
    private static Wait WaitGameTime(float seconds) =>
        seconds > 0f ? Wait.Seconds(seconds) : Wait.Until(() => Time.TimeScale > 0f);

    private void Fail(string sceneName)
    {
        isLoading = false;
        Log.Error($"Scene '{sceneName}' could not be loaded; staying in '{Utils.ActiveSceneName}'", this);
        OnSceneLoadFailed();
    }

    private void OnSceneLoaded(Scene scene, LoadSceneMode mode)
    {
        isLoading = false;
        if (mode == LoadSceneMode.Single) OnSceneWasLoaded();
    }

    protected override void OnDestroy()
    {
        if (_hookedScenes is not null) _hookedScenes.SceneLoaded -= OnSceneLoaded;
        _hookedScenes = null;
    }
}
