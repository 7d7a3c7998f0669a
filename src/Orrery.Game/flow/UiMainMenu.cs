using Orrery.Engine.Audio;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Prefs;
using Orrery.Engine.Routines;
using Orrery.Game.Dialogs;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;
using Orrery.Game.Sound;
using Orrery.Game.Util;

namespace Orrery.Game.Flow;

/// <summary>
/// The main menu: Continue (shown only when there is a saved game), New game (with a confirmation
/// when it would replace a saved game), Options and Exit. A new game clears the progress but
/// keeps every option and the coin balance, and asks the tutorial's question in its first room.
/// The in-game interface is switched off while the menu is shown and on again when play starts.
/// </summary>
public class UiMainMenu : Behaviour
{
    public const string PersistentInterfaceKey = "UI";
    public const string PersistentCanvasName = "Canvas";

    /// <summary>How often the Exit button's visibility is checked, in seconds of unscaled time.</summary>
    public const float ExitCheckInterval = 0.5f;

    /// <summary>Minimal delay of the scene switch after Continue and New game.</summary>
    public const float LoadDelay = 0.25f;

    public SceneObject? dialogStartNewGame;
    public SceneObject? continueButton;

    /// <summary>Hidden where the platform's own convention is to quit elsewhere (Apple's phones and desktops).</summary>
    public SceneObject? exitButton;

    /// <summary>Heard when the New game confirmation opens.</summary>
    public AudioClip? dialogSound;

    private SceneObject? _persistentCanvas;
    private float _nextExitCheck;

    /// <summary>The child "Canvas" of the persistent interface "UI", looked up once; none without that interface.</summary>
    public SceneObject? PersistentCanvas
    {
        get
        {
            if (IsNone(_persistentCanvas)) _persistentCanvas = FindPersistentCanvas();
            return IsNone(_persistentCanvas) ? null : _persistentCanvas;
        }
    }

    private static SceneObject? FindPersistentCanvas() =>
        PersistSceneObject.GetGm(PersistentInterfaceKey)?.Transform.Find(PersistentCanvasName)?.SceneObject;

    protected override void Start()
    {
        KestrelUtils.ControllActive(continueButton, SavedScene.isExists);
        Hide_DialogStartNewGame();
        RefreshExitButton();
        _nextExitCheck = Time.UnscaledTime + ExitCheckInterval;
        StartRoutine(HideInterfaceSoon());
    }

    private IEnumerator<Wait?> HideInterfaceSoon()
    {
        yield return Wait.Frames(2);
        KestrelUtils.ControllActive(PersistentCanvas, false);
    }

    protected override void FixedUpdate()
    {
        if (Time.UnscaledTime < _nextExitCheck) return;
        _nextExitCheck = Time.UnscaledTime + ExitCheckInterval;
        RefreshExitButton();
    }

    private void RefreshExitButton() => KestrelUtils.ControllActive(exitButton, !Device.IsApple);

    // ---- buttons ----

    public void OnClick_NewGame()
    {
        if (SavedScene.isExists) Show_DialogStartNewGame();
        else StartNewGame();
    }

    /// <summary>
    /// Continues in the saved room. A saved room that can no longer be opened keeps the player in
    /// the menu with a notice the first time; Continue then goes on from the first room, the
    /// progress kept.
    /// </summary>
    public void OnClick_LoadGame()
    {
        if (!SavedScene.isExists) return;
        var loader = Loader();
        if (loader is null || loader.isLoading) return;
        var target = SceneLoadSaved.SceneToContinue(SceneAfterMenu(), this);
        if (target is null) return;
        KestrelUtils.ControllActive(PersistentCanvas, true);
        TutorAsk.ask = false;
        loader.LoadScene(target, false, LoadDelay);
    }

    /// <summary>The first room: the scene after the active one (the menu) in the build list.</summary>
    private static string SceneAfterMenu()
    {
        var names = Utils.GetAllScenesNamesInBuild();
        var index = Array.IndexOf(names, Utils.ActiveSceneName);
        return index >= 0 && index + 1 < names.Length ? names[index + 1] : "";
    }

    public void OnClick_Options()
    {
        var window = OptionsWindow.inst;
        if (window is null) Log.Error("There is no options window to show", this);
        else window.Show();
    }

    /// <summary>Ends the game; the host drains the store before the process exits.</summary>
    public void OnClick_Exit() => Application.Quit();

    public void OnClick_StartNewGame_Yes() => StartNewGame();

    public void OnClick_StartNewGame_No() => Hide_DialogStartNewGame();

    public void Show_DialogStartNewGame() =>
        KestrelUtils.ControllActive(dialogStartNewGame, true, () =>
        {
            if (!IsNone(dialogSound)) SoundManager.Instance?.Play(dialogSound!);
        });

    public void Hide_DialogStartNewGame() => KestrelUtils.ControllActive(dialogStartNewGame, false);

    // ---- a new game ----

    /// <summary>Clears the progress, arms the tutorial's question and loads the room after the menu.</summary>
    public void StartNewGame()
    {
        var loader = Loader();
        // A load already under way (a second tap) must not clear the progress of the game it is starting.
        if (loader is null || loader.isLoading) return;
        Hide_DialogStartNewGame();
        PrepareToPlayNewGame();
        loader.LoadNextSceneByOrder(false, LoadDelay);
    }

    public void PrepareToPlayNewGame()
    {
        ClearProgress();
        TutorAsk.ask = true;
        KestrelUtils.ControllActive(PersistentCanvas, true);
    }

    /// <summary>
    /// Clears everything a game has stored but the options and the coin balance: the saved scene,
    /// checkpoints, items, puzzles, the tutorial and the taken hints. A backup of the progress is
    /// kept first; the inventory bar is drawn again (empty).
    /// </summary>
    public static void ClearProgress()
    {
        // The old game is kept in a backup generation of its own, never rotated away by later play.
        Prefs.BackupBeforeNewGame();

        var options = Options.inst;
        var config = options.GetConfig();
        var hints = HintSystem.inst;
        var kept = new HashSet<string>([.. options.PrefNames, .. HintSystem.KeysKeptByNewGame], StringComparer.Ordinal);

        SavedScene.name = null;
        // Only the progress is deleted, key by key: the options and the coins are never off the
        // disk, so a crash in the middle of a New game cannot lose them.
        foreach (var key in Prefs.Store.Snapshot().Keys.ToList())
            if (!kept.Contains(key)) Prefs.DeleteKey(key);
        options.SetConfig(config, true);

        SimpleQuest.Instance?.Inventory?.RemoveAllItems();
        UIInventory.Instance?.PopulateInventory();
        hints.ClearRewarded();
    }

    private SceneLoader? Loader()
    {
        var loader = SimpleQuest.Instance?.Scenes;
        if (loader is null) Log.Error("There is no scene loader", this);
        return loader;
    }

    // ---- developer commands ----

    /// <summary>Deletes the whole store, options and coins included.</summary>
    public void ClearPrefs()
    {
        SavedScene.name = null;
        Prefs.DeleteAll();
    }

    public void Test()
    {
        Log.Info("SavedScene.name " + SavedScene.name, this);
        Log.Info("SavedScene pref " + Prefs.GetString(SavedScene.PrefName, ""), this);
        Log.Info("SavedScene.isExists " + SavedScene.isExists, this);
    }
}
