using Orrery.Engine.Diagnostics;
using Orrery.Engine.Routines;
using Orrery.Engine.Scenes;

namespace Orrery.Engine.Core;

/// <summary>
/// The running engine: scenes, time, routines and the frame loop. There is one current world;
/// tests create a fresh one each and drive it with <see cref="Step"/> at a fixed time step.
/// </summary>
public sealed class World : IDisposable
{
    private static World? _current;

    private readonly List<IFrameSystem> _systems = [];
    private IFrameSystem[] _systemSnapshot = [];
    private bool _systemsChanged;
    private readonly List<List<Component>> _activeLists = [];
    private int _activeDepth;
    private readonly List<SceneObject> _activeObjects = [];
    private readonly List<(EngineObject Target, double DueTime)> _delayedDestroys = [];
    private readonly List<EngineObject> _destroyQueue = [];
    private double _fixedAccumulator;

    public World(ISceneSource? source = null)
    {
        _current?.Dispose();
        _current = this;
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this, source ?? new CodeSceneSource());
    }

    public static World? Current => _current;

    public static World Require() => _current ?? throw new InvalidOperationException("No world is running");

    public SceneManager Scenes { get; }
    public RoutineScheduler Routines { get; }

    // ---- time ----
    internal double GameTimeD { get; private set; }
    internal double UnscaledTimeD { get; private set; }
    public float GameTime => (float)GameTimeD;
    public float UnscaledTime => (float)UnscaledTimeD;
    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public int FrameCount { get; private set; }
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>At most this many physics steps per frame, so a long frame cannot snowball.</summary>
    public int MaxFixedStepsPerFrame { get; set; } = 8;

    private float _timeScale = 1f;

    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f ? 0f : value;
    }

    public bool InFrame { get; private set; }
    public FramePhase Phase { get; private set; } = FramePhase.Idle;

    /// <summary>Set while a physics step runs, so components can tell fixed-step time apart.</summary>
    public bool InFixedStep { get; private set; }

    // ---- systems ----
    public void AddSystem(IFrameSystem system)
    {
        _systems.Add(system);
        _systemsChanged = true;
    }

    public void RemoveSystem(IFrameSystem system)
    {
        if (_systems.Remove(system)) _systemsChanged = true;
    }

    /// <summary>The systems as they are now, kept until one is added or removed (a system may do either while the others run).</summary>
    private IFrameSystem[] SystemSnapshot()
    {
        if (_systemsChanged)
        {
            _systemSnapshot = [.. _systems];
            _systemsChanged = false;
        }
        return _systemSnapshot;
    }
    public T? GetSystem<T>() where T : class, IFrameSystem
    {
        // Asked for many times a frame (input, sound, physics): a plain loop, no query to allocate.
        foreach (var s in _systems)
            if (s is T t) return t;
        return null;
    }
    public IReadOnlyList<IFrameSystem> Systems => _systems;

    // ---- application notifications ----
    public event Action<bool>? FocusChanged;
    public event Action<bool>? PauseChanged;
    public event Action? Quitting;

    public void NotifyFocus(bool focused)
    {
        ForEachActive(c => c.OnApplicationFocus(focused));
        FocusChanged?.Invoke(focused);
    }

    public void NotifyPause(bool paused)
    {
        ForEachActive(c => c.OnApplicationPause(paused));
        PauseChanged?.Invoke(paused);
    }

    public void NotifyQuit()
    {
        ForEachActive(c => c.OnApplicationQuit());
        Quitting?.Invoke();
    }

    /// <summary>Runs one frame of <paramref name="deltaTime"/> unscaled seconds.</summary>
    public void Step(float deltaTime)
    {
        if (InFrame) throw new InvalidOperationException("Step called from inside a frame");
        if (deltaTime < 0f) deltaTime = 0f;
        InFrame = true;
        try
        {
            FrameCount++;
            UnscaledDeltaTime = deltaTime;
            DeltaTime = deltaTime * _timeScale;
            UnscaledTimeD += deltaTime;
            GameTimeD += DeltaTime;

            Phase = FramePhase.Start;
            RunPendingStarts();

            Phase = FramePhase.Physics;
            if (_timeScale > 0f)
            {
                _fixedAccumulator += DeltaTime;
                var steps = 0;
                while (_fixedAccumulator + 1e-7 >= FixedDeltaTime && steps < MaxFixedStepsPerFrame)
                {
                    _fixedAccumulator -= FixedDeltaTime;
                    steps++;
                    InFixedStep = true;
                    try
                    {
                        ForEachStarted(static c => c.FixedUpdate());
                        foreach (var s in SystemSnapshot()) Guard(static (s, dt) => s.FixedStep(dt), s, FixedDeltaTime);
                    }
                    finally { InFixedStep = false; }
                }
                if (steps == MaxFixedStepsPerFrame) _fixedAccumulator = 0;
            }

            Phase = FramePhase.Pointer;
            foreach (var s in SystemSnapshot()) Guard(static (s, _) => s.PointerPhase(), s, 0f);

            Phase = FramePhase.Update;
            ForEachStarted(static c => c.Update());

            Phase = FramePhase.Routines;
            Routines.ResumeFrameRoutines();

            Phase = FramePhase.LateUpdate;
            ForEachStarted(static c => c.LateUpdate());

            Phase = FramePhase.Render;
            foreach (var s in SystemSnapshot()) Guard(static (s, _) => s.Render(), s, 0f);

            Phase = FramePhase.EndOfFrame;
            Routines.ResumeEndOfFrameRoutines();

            Phase = FramePhase.Cleanup;
            ProcessDestroys();
            Scenes.TickBackgroundLoads();
            Scenes.ProcessEndOfFrame();
        }
        finally
        {
            Phase = FramePhase.Idle;
            InFrame = false;
        }
    }

    /// <summary>Runs frames of a fixed step until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void Run(float seconds, float step = 1f / 60f)
    {
        var frames = (int)System.Math.Ceiling(seconds / step - 1e-6);
        for (var i = 0; i < frames; i++) Step(step);
    }

    public void RunFrames(int frames, float step = 1f / 60f)
    {
        for (var i = 0; i < frames; i++) Step(step);
    }

    // ---- component walks ----

    /// <summary>Active objects of every loaded scene (persistent last), hierarchy order, appended to a list the caller owns.</summary>
    internal void CollectActiveObjects(List<SceneObject> into) => CollectObjects(into, includeInactive: false);

    /// <summary>The objects of every loaded scene (persistent last), hierarchy order, the switched-off ones too when asked for.</summary>
    internal void CollectObjects(List<SceneObject> into, bool includeInactive)
    {
        for (var s = 0; s < Scenes.AllLoadedCount; s++)
        {
            var roots = Scenes.LoadedSceneAt(s).roots;
            for (var r = 0; r < roots.Count; r++) roots[r].Transform.AppendSubtree(into, includeInactive);
        }
    }

    /// <summary>
    /// Active, enabled components of every loaded scene (persistent last), hierarchy order: taken
    /// before any of them is called, in a list of this world's that <see cref="ReturnActive"/> gives
    /// back. A callback may start a walk of its own meanwhile; it gets a list of its own.
    /// </summary>
    private List<Component> RentActive()
    {
        if (_activeDepth == _activeLists.Count) _activeLists.Add([]);
        var list = _activeLists[_activeDepth++];
        _activeObjects.Clear();
        CollectActiveObjects(_activeObjects);
        foreach (var obj in _activeObjects)
            foreach (var c in obj.components)
                if (c.IsEnabledSelf && !c.IsDestroyed && c.enabledCalled) list.Add(c);
        _activeObjects.Clear();
        return list;
    }

    /// <summary>Empties the list (so it holds on to nothing) for the next walk.</summary>
    private void ReturnActive(List<Component> list)
    {
        list.Clear();
        _activeDepth--;
    }

    private void RunPendingStarts()
    {
        var list = RentActive();
        try
        {
            foreach (var c in list)
            {
                if (c.started || !c.IsActiveAndEnabled || !c.awoken) continue;
                c.started = true;
                Guard(static c => c.Start(), c);
            }
        }
        finally { ReturnActive(list); }
    }

    private void ForEachStarted(Action<Component> call)
    {
        var list = RentActive();
        try
        {
            foreach (var c in list)
            {
                if (!c.started || !c.IsActiveAndEnabled) continue;
                Guard(call, c);
            }
        }
        finally { ReturnActive(list); }
    }

    private void ForEachActive(Action<Component> call)
    {
        var list = RentActive();
        try
        {
            foreach (var c in list)
                if (c.IsActiveAndEnabled) Guard(call, c);
        }
        finally { ReturnActive(list); }
    }

    /// <summary>Runs a callback; an exception is logged with the component as context and the frame goes on.</summary>
    internal static void Guard(Action action, Component? context)
    {
        try { action(); }
        catch (NotImplementedException) { throw; }
        catch (Exception ex) { LogFailure(ex, context); }
    }

    /// <summary>As <see cref="Guard(Action, Component?)"/>, with what the callback needs passed in, so a frame's calls need no closure each.</summary>
    internal static void Guard<TState>(Action<TState> action, TState state, Component? context)
    {
        try { action(state); }
        catch (NotImplementedException) { throw; }
        catch (Exception ex) { LogFailure(ex, context); }
    }

    // Takes the component as an argument so the per-frame walks need no closure per component.
    private static void Guard(Action<Component> call, Component component)
    {
        try { call(component); }
        catch (NotImplementedException) { throw; }
        catch (Exception ex) { LogFailure(ex, component); }
    }

    // The same for systems, which are logged without a component.
    private static void Guard(Action<IFrameSystem, float> call, IFrameSystem system, float value)
    {
        try { call(system, value); }
        catch (NotImplementedException) { throw; }
        catch (Exception ex) { LogFailure(ex, null); }
    }

    private static void LogFailure(Exception ex, Component? context) =>
        Log.Error($"{ex.GetType().Name}: {ex.Message}\n{ex.StackTrace}", context);

    // ---- lifecycle plumbing ----

    /// <summary>Creates and enables every component of a subtree that has just become active in a live scene, object by object.</summary>
    internal static void ActivateSubtree(SceneObject obj)
    {
        if (obj.IsDestroyed || !obj.ActiveInHierarchy || !obj.IsLive) return;
        foreach (var c in obj.components.ToArray())
        {
            if (c.awoken || c.IsDestroyed) continue;
            c.awoken = true;
            Guard(c.Awake, c);
        }
        foreach (var c in obj.components.ToArray())
        {
            if (c.IsDestroyed || !c.IsEnabledSelf || c.enabledCalled || !obj.ActiveInHierarchy) continue;
            c.enabledCalled = true;
            Guard(c.OnEnable, c);
        }
        foreach (var child in obj.Transform.children.ToArray())
            if (child.SceneObject.ActiveSelf) ActivateSubtree(child.SceneObject);
    }

    /// <summary>Disables every enabled component of a subtree that has just become inactive and halts its routines.</summary>
    internal static void DeactivateSubtree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        _current?.Routines.StopAllOn(obj);
        foreach (var c in obj.components.ToArray())
            if (!c.IsDestroyed) Disable(c);
        foreach (var child in obj.Transform.children.ToArray())
            if (child.SceneObject.ActiveSelf) DeactivateSubtree(child.SceneObject);
    }

    internal static void AwakeAndEnable(Component c)
    {
        if (!c.awoken)
        {
            c.awoken = true;
            Guard(c.Awake, c);
        }
        if (!c.IsDestroyed && c.IsEnabledSelf && !c.enabledCalled && c.SceneObject.ActiveInHierarchy)
        {
            c.enabledCalled = true;
            Guard(c.OnEnable, c);
        }
    }

    internal static void OnEnabledChanged(Behaviour b)
    {
        if (b.IsDestroyed) return;
        SceneObject? obj;
        try { obj = b.SceneObject; } catch (InvalidOperationException) { return; }
        if (!obj.IsLive || !obj.ActiveInHierarchy || !b.awoken) return;
        if (b.Enabled && !b.enabledCalled)
        {
            b.enabledCalled = true;
            Guard(b.OnEnable, b);
        }
        else if (!b.Enabled) Disable(b);
    }

    /// <summary>OnDisable, once for each OnEnable.</summary>
    private static void Disable(Component c)
    {
        if (!c.enabledCalled) return;
        c.enabledCalled = false;
        Guard(c.OnDisable, c);
    }

    internal void ScheduleDestroy(EngineObject target, float delay)
    {
        if (delay > 0f) _delayedDestroys.Add((target, GameTimeD + delay));
        else if (InFrame) _destroyQueue.Add(target);
        else DestroyNow(target);
    }

    private void ProcessDestroys()
    {
        for (var i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (GameTimeD + 1e-6 < _delayedDestroys[i].DueTime) continue;
            _destroyQueue.Add(_delayedDestroys[i].Target);
            _delayedDestroys.RemoveAt(i);
        }
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var t in batch) DestroyNow(t);
        }
    }

    /// <summary>Destroys objects: every one is disabled before any is destroyed.</summary>
    internal static void DestroyAll(IReadOnlyList<SceneObject> objects)
    {
        foreach (var o in objects)
            if (!o.IsDestroyed && o.ActiveInHierarchy && o.IsLive) DeactivateSubtree(o);
        foreach (var o in objects) DestroySubtree(o);
    }

    internal static void DestroyNow(EngineObject target)
    {
        switch (target)
        {
            case SceneObject obj:
                DestroyAll([obj]);
                break;
            case Transform t:
                DestroyAll([t.SceneObject]);
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b) _current?.Routines.StopAll(b);
        Disable(c);
        if (c.awoken) Guard(c.OnDestroy, c);
        c.SceneObject.RemoveComponent(c);
        c.IsDestroyed = true;
    }

    private static void DestroySubtree(SceneObject obj)
    {
        if (obj.IsDestroyed) return;
        var all = obj.Transform.SelfAndDescendants(true).ToList();
        foreach (var o in all)
        {
            _current?.Routines.StopAllOn(o);
            foreach (var c in o.components.ToArray()) Disable(c);
        }
        foreach (var o in all)
            foreach (var c in o.components.ToArray())
                if (c.awoken && !c.IsDestroyed) Guard(c.OnDestroy, c);

        var t = obj.Transform;
        if (t.Parent is { } p) p.children.Remove(t);
        else obj.scene?.RemoveRoot(obj);
        foreach (var o in all)
        {
            foreach (var c in o.components) c.IsDestroyed = true;
            o.IsDestroyed = true;
        }
    }

    public void Dispose()
    {
        if (ReferenceEquals(_current, this)) _current = null;
    }
}
