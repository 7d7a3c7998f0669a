using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Scenes;

/// <summary>
/// The build list, the loaded scenes and scene switches. A switch unloads the old scenes
/// (disable, destroy, unloaded notification), builds the new one, creates and enables its
/// objects, raises the loaded notification in registration order; Start follows in the next frame.
/// Switches requested inside a frame happen at its end.
/// </summary>
public sealed class SceneManager
{
    private readonly World _world;
    private readonly List<Scene> _loaded = [];
    private readonly List<SceneLoadOperation> _pending = [];
    private readonly List<ScenePreparation> _preparations = [];
    private string? _toPrebuild;
    private int _prebuildFrom;
    private (string Name, LoadSceneMode Mode)? _queuedLoad;
    private ISceneSource _source;

    /// <summary>How many frames a background load takes at least to reach 0.9.</summary>
    public int BackgroundLoadFrames { get; set; } = 6;

    /// <summary>Milliseconds a frame may spend building the objects of a scene being got ready.</summary>
    public double PrebuildBudgetMilliseconds { get; set; } = 5;

    /// <summary>Seconds of real time after which an unfinished preparation no longer holds a load back.</summary>
    public float PreparationTimeout { get; set; } = 5f;

    /// <summary>
    /// Starts getting a scene ready (the systems begin their work on it), or returns the
    /// preparation already under way. A later switch to the scene finds it ready; nothing else changes.
    /// </summary>
    public ScenePreparation? Prepare(string name)
    {
        if (!_source.Contains(name)) return null;
        foreach (var p in _preparations)
            if (p.SceneName == name) return p;
        var preparation = new ScenePreparation(name, _world.UnscaledTimeD);
        _preparations.Add(preparation);
        // Its objects are built from the end of the next frame on, a few a frame, so the switch itself only wakes them.
        if (_source is IScenePrebuilder)
        {
            _toPrebuild = name;
            // Not in the frame that asked: that frame has the tap (or whatever asked) to carry.
            _prebuildFrom = _world.FrameCount + 1;
        }
        foreach (var system in _world.Systems.ToArray())
        {
            try { system.ScenePreparing(preparation); }
            catch (Exception ex) { Log.Error($"Preparing scene '{name}' failed: {ex.Message}"); }
        }
        return preparation;
    }

    /// <summary>Done, or given up on after <see cref="PreparationTimeout"/>, so a stuck preparation never keeps the player waiting.</summary>
    public bool IsReady(ScenePreparation? preparation) =>
        preparation is null || preparation.IsComplete || _world.UnscaledTimeD - preparation.StartedAt >= PreparationTimeout;

    /// <summary>How far a preparation has come, 0..1, counting one given up on as done.</summary>
    private float ReadyFraction(ScenePreparation? preparation) => IsReady(preparation) ? 1f : preparation!.Fraction;

    internal SceneManager(World world, ISceneSource source)
    {
        _world = world;
        _source = source;
        PersistentScene = new Scene("DontDestroyOnLoad", -1, isPersistent: true) { IsLoaded = true, IsLive = true };
        ActiveScene = new Scene("", -1) { IsLoaded = true, IsLive = true };
        _loaded.Add(ActiveScene);
    }

    public ISceneSource Source
    {
        get => _source;
        set => _source = value ?? throw new ArgumentNullException(nameof(value));
    }

    public Scene ActiveScene { get; private set; }

    public Scene PersistentScene { get; }

    /// <summary>The loaded scenes, the persistent one excluded.</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    internal IEnumerable<Scene> AllLoadedScenes()
    {
        foreach (var s in _loaded.ToArray()) yield return s;
        yield return PersistentScene;
    }

    /// <summary>How many scenes <see cref="LoadedSceneAt"/> counts: the loaded ones, then the persistent one.</summary>
    internal int AllLoadedCount => _loaded.Count + 1;

    /// <summary>The loaded scenes by index, the persistent one last: for walks that must not allocate (nothing may load or unload meanwhile).</summary>
    internal Scene LoadedSceneAt(int index) => index < _loaded.Count ? _loaded[index] : PersistentScene;

    public IReadOnlyList<string> BuildList => _source.BuildList;

    public int SceneCountInBuild => _source.BuildList.Count;

    public int GetBuildIndex(string name)
    {
        var list = _source.BuildList;
        for (var i = 0; i < list.Count; i++)
            if (list[i] == name) return i;
        return -1;
    }

    /// <summary>Raised after a scene's objects were created and enabled, in registration order.</summary>
    public event Action<Scene, LoadSceneMode>? SceneLoaded;

    /// <summary>Raised after a scene's objects were destroyed.</summary>
    public event Action<Scene>? SceneUnloaded;

    public bool IsLoading => _pending.Count > 0 || _queuedLoad is not null;

    /// <summary>Replaces the loaded scenes; inside a frame the switch happens at its end. False (and an error) for an unknown scene.</summary>
    public bool LoadScene(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckExists(name)) return false;
        if (_world.InFrame) _queuedLoad = (name, mode);
        else SwitchTo(name, mode);
        return true;
    }

    public bool LoadScene(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = NameAt(buildIndex);
        return name is not null && LoadScene(name, mode);
    }

    /// <summary>Starts a background load; none (and an error) for an unknown scene.</summary>
    public SceneLoadOperation? LoadSceneAsync(string name, LoadSceneMode mode = LoadSceneMode.Single)
    {
        if (!CheckExists(name)) return null;
        var op = new SceneLoadOperation(name, mode) { Preparation = Prepare(name) };
        _pending.Add(op);
        return op;
    }

    public SceneLoadOperation? LoadSceneAsync(int buildIndex, LoadSceneMode mode = LoadSceneMode.Single)
    {
        var name = NameAt(buildIndex);
        return name is null ? null : LoadSceneAsync(name, mode);
    }

    private string? NameAt(int buildIndex)
    {
        var list = _source.BuildList;
        if (buildIndex >= 0 && buildIndex < list.Count) return list[buildIndex];
        Log.Error($"Cannot load scene with build index {buildIndex}: the build list has {list.Count} scenes");
        return null;
    }

    private bool CheckExists(string name)
    {
        if (!string.IsNullOrEmpty(name) && _source.Contains(name)) return true;
        Log.Error(string.IsNullOrEmpty(name)
            ? "A scene without a name couldn't be loaded"
            : $"Scene '{name}' couldn't be loaded: {_source.LoadProblem(name)}");
        return false;
    }

    /// <summary>Advances background loads; called once per frame before the frame's end.</summary>
    internal void TickBackgroundLoads()
    {
        if (_toPrebuild is { } ahead && _source is IScenePrebuilder prebuilder && _world.FrameCount >= _prebuildFrom)
        {
            try
            {
                if (prebuilder.PrebuildStep(ahead, PrebuildBudgetMilliseconds)) _toPrebuild = null;
            }
            catch (Exception ex)
            {
                _toPrebuild = null;
                Log.Error($"Scene '{ahead}' failed to build: {ex.Message}");
            }
        }
        foreach (var op in _pending)
        {
            var frames = ++op.FramesLoading;
            var total = System.Math.Max(1, BackgroundLoadFrames);
            op.Progress = MathF.Min(0.9f, 0.9f * MathF.Min((float)frames / total, ReadyFraction(op.Preparation)));
        }
    }

    /// <summary>Performs due switches at the end of a frame.</summary>
    internal void ProcessEndOfFrame()
    {
        if (_queuedLoad is { } q)
        {
            _queuedLoad = null;
            SwitchTo(q.Name, q.Mode);
        }
        foreach (var op in _pending.ToArray())
        {
            if (op.Progress < 0.9f || !op.AllowSceneActivation) continue;
            _pending.Remove(op);
            SwitchTo(op.SceneName, op.Mode);
            op.Progress = 1f;
            op.IsDone = true;
            op.RaiseCompleted();
        }
    }

    private void SwitchTo(string name, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single)
        {
            foreach (var old in _loaded.ToArray()) Unload(old);
        }

        var scene = new Scene(name, GetBuildIndex(name));
        try
        {
            _source.Build(name, scene);
        }
        catch (Exception ex)
        {
            Log.Error($"Scene '{name}' failed to build: {ex.Message}");
        }
        scene.IsLoaded = true;
        _loaded.Add(scene);
        // What was got ready is kept by the systems that did it; a later preparation starts afresh.
        foreach (var p in _preparations) p.IsOver = true;
        _preparations.Clear();
        _toPrebuild = null;
        if (mode == LoadSceneMode.Single || ActiveScene.Name == "") ActiveScene = scene;
        scene.IsLive = true;
        foreach (var root in scene.roots.ToArray())
            if (!root.IsDestroyed && root.ActiveSelf) World.ActivateSubtree(root);
        SceneLoaded?.Invoke(scene, mode);
    }

    private void Unload(Scene scene)
    {
        foreach (var system in _world.Systems.ToArray()) system.SceneUnloading(scene);
        World.DestroyAll(scene.roots.ToArray());
        scene.roots.Clear();
        scene.IsLoaded = false;
        scene.IsLive = false;
        _loaded.Remove(scene);
        _world.Routines.StopAllInScene(scene);
        SceneUnloaded?.Invoke(scene);
    }

    public void SetActiveScene(Scene scene)
    {
        if (_loaded.Contains(scene)) ActiveScene = scene;
    }
}
