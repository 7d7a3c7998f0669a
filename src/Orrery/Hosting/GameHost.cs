using Orrery.CommandLine;
using Orrery.Desktop;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Localization;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Engine.Scenes;
using Orrery.Game.Flow;
using Orrery.Game.Quest;
using Orrery.Platform;
using Orrery.Scripting;

namespace Orrery.Hosting;

/// <summary>
/// One running game: the world with the content's scenes, the durable preference store in the
/// data folder, the language, the random seed and the engine systems (input, physics, audio,
/// rendering). Headless and windowed runs are wired here the same way; the backend only adds
/// what draws, sounds and reads the real devices.
/// </summary>
public sealed class GameHost : IDisposable
{
    private readonly GameOptions _options;
    private readonly IHostBackend _backend;
    private readonly Func<ISceneSource>? _sceneSourceOverride;
    private PlatformServices? _platform;
    private World? _world;
    private bool _startValuesStored;

    public GameHost(GameOptions options, string contentRoot, IHostBackend backend, Func<ISceneSource>? sceneSource = null)
    {
        _options = options;
        _backend = backend;
        ContentRoot = Path.GetFullPath(contentRoot);
        _sceneSourceOverride = sceneSource;
    }

    public string ContentRoot { get; }

    public GameOptions Options => _options;

    public IHostBackend Backend => _backend;

    public World World => _world ?? throw new InvalidOperationException("The game is not running");

    public bool IsRunning => _world is not null;

    public IPreferenceStore Store => _platform?.Store ?? Prefs.Store;

    public string? DataDirectory => _platform?.DataDirectory;

    /// <summary>Called each time the platform (store, log, lock) has started, before any scene loads: tracing harnesses listen to the store here.</summary>
    internal Action<PlatformServices>? PlatformStarted { get; set; }

    /// <summary>The store and content got ready while the window opened, taken up by the first start.</summary>
    internal EarlyStart? Early { get; set; }

    /// <summary>How the platform is started for these options (early or not).</summary>
    internal static PlatformOptions PlatformOptionsFor(GameOptions options) => new() { DataDirectory = options.DataDirectory, Language = options.Language };

    /// <summary>Where the current world takes its input (real devices and scripts alike).</summary>
    public InputFeed Feed { get; private set; } = null!;

    /// <summary>
    /// Opens the store and starts the first scene (the start scene the first time, build index 0
    /// after a restart). Returns null, or the exit code and message when the game must not start.
    /// </summary>
    public (int Code, string Message)? Start() => StartInternal(_options.StartScene);

    private (int Code, string Message)? StartInternal(string? startScene)
    {
        if (_world is not null) throw new InvalidOperationException("The game is already running");

        PlatformStartResult started;
        ISceneSource? earlySource = null;
        if (Early is { } early)
        {
            Early = null;
            (started, earlySource) = early.Take();
        }
        else
        {
            started = PlatformServices.Start(PlatformOptionsFor(_options));
        }
        if (!started.Started) return (started.ExitCode, started.RefusalMessage ?? "The game cannot start");
        _platform = started.Services!;
        PlatformStarted?.Invoke(_platform);
        if (!_startValuesStored)
        {
            // --set: the chosen state is in the store before the first scene reads it (not again after a restart).
            _startValuesStored = true;
            Tools.Designer.DesignerSession.StoreStartValues(_options, _platform.Store);
        }

        if (_options.Seed is { } seed) GameRandom.InitState(seed);
        Localization.Load(ContentRoot, _options.Language);
        // The language chosen in the options, unless the command line asks for one for this run.
        if (_options.Language is null && _platform.Store.GetString(Game.Sound.Options.LanguagePrefName, "") is { Length: > 0 } chosen
            && Localization.Available.Contains(chosen))
            Localization.Language = chosen;

        // A restart starts a new world in the same process: nothing of the old game may leak into it.
        QuestStatics.ResetForNewWorld();
        // Designers' aids in the game itself (the menu's start-from-any-room buttons).
        DesignerMode.Enabled = _options.Designer;
        var source = _sceneSourceOverride?.Invoke() ?? earlySource ?? EngineWiring.CreateSceneSource(ContentRoot);
        var world = new World(source);
        _world = world;
        KeepStoreSafe(world, _platform);
        // Headless, the screen takes the shape of the window asked for (a window shapes it itself).
        if (_backend.IsHeadless) Screen.FitWindow(_options.WindowWidth, _options.WindowHeight);
        Feed = EngineWiring.InstallSystems(world, _backend.Audio);
        _backend.Attach(world, this);

        var scenes = world.Scenes;
        if (scenes.SceneCountInBuild == 0)
        {
            Stop();
            return (ExitCodes.Usage, $"The content folder '{ContentRoot}' has no scenes in its build list");
        }
        string first;
        if (startScene is not null)
        {
            if (scenes.GetBuildIndex(startScene) < 0 && !source.Contains(startScene))
            {
                var names = string.Join(", ", scenes.BuildList);
                Stop();
                return (ExitCodes.Usage, $"There is no scene '{startScene}' (scenes: {names})");
            }
            first = startScene;
        }
        else
        {
            first = scenes.BuildList[0];
        }
        if (!scenes.LoadScene(first))
        {
            Stop();
            return (ExitCodes.Usage, $"The scene '{first}' could not be loaded");
        }
        return null;
    }

    /// <summary>
    /// Drains the store when the player may be about to leave (focus lost, paused), takes a backup
    /// copy at each scene load, and tells the player when the saved game was damaged or cannot be written.
    /// </summary>
    private static void KeepStoreSafe(World world, PlatformServices platform)
    {
        var store = platform.Store;
        world.FocusChanged += focused => { if (!focused) store.Flush(); };
        world.PauseChanged += paused => { if (paused) store.Flush(); };
        world.Scenes.SceneLoaded += (_, _) => store.Backup();
        var report = platform.StoreReport;
        if (report.NoticeTerm is { } term) PlayerNotice.Post(term, report.Notice ?? term);
    }

    /// <summary>The game asked to quit (the player chose to leave); the loop ends the run.</summary>
    public bool QuitRequested => _world is not null && Feed.State.QuitRequested;

    /// <summary>One frame of <paramref name="deltaTime"/> seconds: input that spans frames is played out, the world steps, requests are carried out.</summary>
    public void Step(float deltaTime)
    {
        var world = World;
        Feed.BeforeFrame(deltaTime);
        world.Step(deltaTime);
        // The feed holds the world's input state; looking it up again each frame walks the systems.
        var input = Feed.State;
        if (input.PendingUrls.Count == 0) return;
        foreach (var url in input.TakeUrlRequests()) _backend.OpenUrl(url);
    }

    /// <summary>
    /// Quits as a player would and starts again from build index 0 with the same data folder:
    /// quit notifications, every object disabled and destroyed, the store drained and closed.
    /// </summary>
    public void Restart()
    {
        Quit();
        var failure = StartInternal(null);
        if (failure is { } f) throw new InvalidOperationException(f.Message);
    }

    /// <summary>The player quits: quit notification, objects torn down, store drained and closed, log file closed.</summary>
    public void Quit()
    {
        if (_world is null) return;
        var world = _world;
        world.NotifyQuit();
        foreach (var root in ObjectPaths.Roots(world).ToList()) EngineObject.DestroyImmediate(root);
        // A restore after a later loss then brings back this session's play, not only what was
        // there when the room was entered.
        _platform?.Store.Backup(BackupReason.Quit);
        Stop();
    }

    private void Stop()
    {
        if (_world is { } world)
        {
            _backend.Detach(world);
            EngineWiring.UninstallSystems(world);
            world.Dispose();
            _world = null;
        }
        if (_platform is not null)
        {
            // Closing the store commits everything still queued before its writer stops.
            _platform.Dispose();
            _platform = null;
        }
    }

    public void Dispose()
    {
        Quit();
        Screen.Reset();
    }
}
