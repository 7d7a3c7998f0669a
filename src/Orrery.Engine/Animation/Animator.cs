using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on its object: keeps the parameter values, the
/// current state and its clip's playhead, and switches states by the controller's transitions.
///
/// Each Update: the first Update after the controller is set (or after a reset) enters the
/// default state; then the current state's clip advances by the frame time (game time, or real
/// time with <see cref="AnimatorUpdateMode.UnscaledTime"/>) × <see cref="speed"/> × the state's
/// speed, poses the object and fires the events passed; then the transitions from any state
/// and then the current state's own are checked in list order, and the first that holds is
/// taken at once: its triggers are reset, the old state is left (exit callbacks), the new
/// state starts at time 0 and is entered (enter callbacks). At most one transition per Update.
///
/// Switching the object off resets the animator (parameters to their defaults, the default
/// state again on the next Update) unless <see cref="keepStateOnDisable"/> is set. Replacing
/// <see cref="runtimeAnimatorController"/> resets it too; clearing it stops animating. Names
/// that are not parameters or states are reported once each and otherwise ignored.
/// </summary>
public class Animator : Behaviour
{
    public AnimatorController? runtimeAnimatorController;
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;
    public bool keepStateOnDisable;

    private readonly Dictionary<string, RuntimeParameter> _parameters = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, BoundClip> _boundClips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<AnimatorState, AnimatorStateBehaviour[]> _behaviours = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private AnimationEventSender? _events;
    private Action<AnimationClip, AnimationEvent>? _sendEvent;
    private AnimatorController? _bound;
    private bool _everBound;
    private AnimatorState? _state;
    private ClipPlayback? _playback;
    private bool _enterPending;
    private int _changes;

    /// <summary>Raised after a state was entered, after the state behaviours and handlers.</summary>
    public event Action<Animator, AnimatorStateInfo>? StateEntered;

    /// <summary>Raised after a state was left, after the state behaviours and handlers.</summary>
    public event Action<Animator, AnimatorStateInfo>? StateExited;

    /// <summary>Whether a controller is set (a destroyed one counts as none).</summary>
    public bool HasController
    {
        get
        {
            EnsureBound();
            return _bound is not null;
        }
    }

    /// <summary>Name of the current state; empty before the first state is entered or without a controller.</summary>
    public string CurrentStateName
    {
        get
        {
            EnsureBound();
            return _state?.name ?? "";
        }
    }

    public float CurrentStateNormalizedTime => GetCurrentStateInfo().NormalizedTime;

    public AnimatorStateInfo GetCurrentStateInfo()
    {
        EnsureBound();
        return _state is null || _playback is null ? default : InfoFor(_state, _playback);
    }

    public bool IsInState(string stateName) => CurrentStateName == stateName && _state is not null;

    public IReadOnlyList<AnimatorParameter> Parameters
    {
        get
        {
            EnsureBound();
            return _bound?.parameters ?? [];
        }
    }

    // ---- parameters ----

    public bool HasParameter(string name)
    {
        EnsureBound();
        return _parameters.ContainsKey(name);
    }

    public bool HasParameter(string name, AnimatorParameterType type)
    {
        EnsureBound();
        return _parameters.TryGetValue(name, out var p) && p.Type == type;
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorParameterType.Bool) is { } p) p.Bool = value;
    }

    /// <summary>A bool, or whether a trigger is set.</summary>
    public bool GetBool(string name) => Find(name, AnimatorParameterType.Bool, AnimatorParameterType.Trigger)?.Bool ?? false;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorParameterType.Int) is { } p) p.Int = value;
    }

    public int GetInteger(string name) => Find(name, AnimatorParameterType.Int)?.Int ?? 0;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorParameterType.Float) is { } p) p.Float = value;
    }

    public float GetFloat(string name) => Find(name, AnimatorParameterType.Float)?.Float ?? 0f;

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) p.Bool = true;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorParameterType.Trigger) is { } p) p.Bool = false;
    }

    // ---- states ----

    /// <summary>
    /// Switches to a state at once (exit and enter callbacks run now), starting at a normalised
    /// time. False, with a warning, when there is no such state.
    /// </summary>
    public bool Play(string stateName, float normalizedTime = 0f)
    {
        EnsureBound();
        if (_bound is null)
        {
            ReportOnce($"Animator has no controller to play state '{stateName}'");
            return false;
        }
        var state = _bound.FindState(stateName);
        if (state is null)
        {
            ReportOnce($"Animator controller '{_bound.Name}' has no state '{stateName}'");
            return false;
        }
        _enterPending = false;
        SwitchTo(state, normalizedTime);
        return true;
    }

    /// <summary>Back to the start: parameters at their defaults, the default state entered on the next Update.</summary>
    public void Rebind()
    {
        _everBound = true;
        _bound = EngineObject.IsNone(runtimeAnimatorController) ? null : runtimeAnimatorController;
        ResetRuntime();
    }

    /// <summary>Advances by a time step now, as an Update does (for callers that drive the animator by their own clock).</summary>
    public void Advance(float deltaTime)
    {
        EnsureBound();
        if (_bound is null) return;
        if (_enterPending)
        {
            _enterPending = false;
            if (_bound.DefaultState is not { } first) return;
            SwitchTo(first, 0f);
        }
        if (_state is null || _playback is null) return;

        var state = _state;
        var playback = _playback;
        var marker = _changes;
        var step = (double)deltaTime * speed * state.speed;
        if (step < 0 || double.IsNaN(step)) step = 0;
        var before = playback.NormalizedTime;
        playback.MoveTo(playback.Time + step, BoundFor(state.clip), _sendEvent ??= SendEvent);
        if (_changes != marker) return;

        var transition = FindTransition(state, before, playback.NormalizedTime, out var destination);
        if (transition is null || destination is null) return;
        foreach (var c in transition.conditions)
            if (c is not null && _parameters.TryGetValue(c.parameter, out var p) && p.Type == AnimatorParameterType.Trigger)
                p.Bool = false;
        SwitchTo(destination, 0f);
    }

    protected internal override void Update()
    {
        Advance(updateMode == AnimatorUpdateMode.UnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    protected internal override void OnDisable()
    {
        if (!keepStateOnDisable && _everBound) ResetRuntime();
    }

    // ---- internals ----

    internal static bool ConditionFits(AnimatorConditionMode mode, AnimatorParameterType type) => mode switch
    {
        AnimatorConditionMode.If or AnimatorConditionMode.IfNot => type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger,
        AnimatorConditionMode.Greater or AnimatorConditionMode.Less => type is AnimatorParameterType.Int or AnimatorParameterType.Float,
        AnimatorConditionMode.Equals or AnimatorConditionMode.NotEqual => type is AnimatorParameterType.Int,
        _ => throw new NotImplementedException(mode.ToString()),
    };

    private void EnsureBound()
    {
        var controller = EngineObject.IsNone(runtimeAnimatorController) ? null : runtimeAnimatorController;
        if (_everBound && ReferenceEquals(controller, _bound)) return;
        _everBound = true;
        _bound = controller;
        ResetRuntime();
    }

    private void ResetRuntime()
    {
        _changes++;
        _parameters.Clear();
        _boundClips.Clear();
        _behaviours.Clear();
        _state = null;
        _playback = null;
        _enterPending = _bound is not null;
        if (_bound is null) return;
        foreach (var p in _bound.parameters)
        {
            if (p is null || _parameters.ContainsKey(p.name)) continue;
            _parameters[p.name] = new RuntimeParameter(p.type)
            {
                Bool = p.type == AnimatorParameterType.Bool && p.defaultBool,
                Int = p.defaultInt,
                Float = p.defaultFloat,
            };
        }
    }

    private RuntimeParameter? Find(string name, AnimatorParameterType type, AnimatorParameterType? alsoAccepted = null)
    {
        EnsureBound();
        if (!_parameters.TryGetValue(name, out var p))
        {
            ReportOnce($"Animator has no parameter '{name}'");
            return null;
        }
        if (p.Type != type && p.Type != alsoAccepted)
        {
            ReportOnce($"Animator parameter '{name}' is a {p.Type}, not a {type}");
            return null;
        }
        return p;
    }

    private void ReportOnce(string text)
    {
        if (_reported.Add(text)) Log.Warning(text, this);
    }

    private AnimatorTransition? FindTransition(AnimatorState state, double before, double now, out AnimatorState? destination)
    {
        destination = null;
        foreach (var t in _bound!.anyStateTransitions)
        {
            if (t is null || Resolve(t) is not { } to) continue;
            if (ReferenceEquals(to, state) && !t.canTransitionToSelf) continue;
            if (Holds(t, state, before, now)) { destination = to; return t; }
        }
        foreach (var t in state.transitions)
        {
            if (t is null || Resolve(t) is not { } to) continue;
            if (Holds(t, state, before, now)) { destination = to; return t; }
        }
        return null;
    }

    private AnimatorState? Resolve(AnimatorTransition t)
    {
        var to = _bound!.FindState(t.destination);
        if (to is null) ReportOnce($"Animator controller '{_bound.Name}' has a transition to unknown state '{t.destination}'");
        return to;
    }

    private bool Holds(AnimatorTransition t, AnimatorState state, double before, double now)
    {
        if (t.hasExitTime && !ExitTimePassed(t.exitTime, state.Loops, before, now)) return false;
        foreach (var c in t.conditions)
            if (c is not null && !Holds(c)) return false;
        return true;
    }

    /// <summary>
    /// A state that plays once may leave from its exit time on. A looping state with an exit
    /// time below 1 may leave each time a pass crosses it; with 1 or more, after that many passes.
    /// </summary>
    private static bool ExitTimePassed(float exitTime, bool loops, double before, double now)
    {
        if (!loops || exitTime >= 1f) return now >= exitTime;
        var pass = Math.Floor(now - exitTime);
        if (pass < 0) return false;
        var crossing = pass + exitTime;
        return crossing > before || crossing == 0;
    }

    private bool Holds(AnimatorCondition c)
    {
        if (!_parameters.TryGetValue(c.parameter, out var p))
        {
            ReportOnce($"Animator controller '{_bound!.Name}' tests unknown parameter '{c.parameter}'");
            return false;
        }
        return c.mode switch
        {
            AnimatorConditionMode.If => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && p.Bool,
            AnimatorConditionMode.IfNot => p.Type is AnimatorParameterType.Bool or AnimatorParameterType.Trigger && !p.Bool,
            AnimatorConditionMode.Greater => p.Number > c.threshold,
            AnimatorConditionMode.Less => p.Number < c.threshold,
            AnimatorConditionMode.Equals => p.Number == c.threshold,
            AnimatorConditionMode.NotEqual => p.Number != c.threshold,
            _ => throw new NotImplementedException(c.mode.ToString()),
        };
    }

    private void SwitchTo(AnimatorState state, float normalizedTime)
    {
        var marker = ++_changes;
        if (_state is { } old && _playback is { } oldPlayback)
        {
            var info = InfoFor(old, oldPlayback);
            foreach (var b in BehavioursOf(old)) Guard(() => b.OnStateExit(this, info, 0));
            foreach (var h in Handlers()) Guard(() => h.OnStateExit(this, old.name));
            Guard(() => StateExited?.Invoke(this, info));
            // A callback switched elsewhere or reset the animator: that wins.
            if (_changes != marker) return;
        }

        _state = state;
        _playback = new ClipPlayback(state.clip, state.Loops, AnimatorState.EmptyStateLength);
        _playback.Restart(Math.Max(0f, normalizedTime) * _playback.Length);
        _playback.Pose(BoundFor(state.clip));
        if (_changes != marker) return;

        var entered = InfoFor(state, _playback);
        foreach (var b in BehavioursOf(state)) Guard(() => b.OnStateEnter(this, entered, 0));
        foreach (var h in Handlers()) Guard(() => h.OnStateEnter(this, state.name));
        Guard(() => StateEntered?.Invoke(this, entered));
    }

    private static AnimatorStateInfo InfoFor(AnimatorState state, ClipPlayback playback) =>
        new(state.name, (float)playback.NormalizedTime, playback.Length, playback.Loop, state.speed);

    private List<IAnimatorStateHandler> Handlers()
    {
        var list = new List<IAnimatorStateHandler>();
        if (IsDestroyed) return list;
        foreach (var h in SceneObject.GetComponents<IAnimatorStateHandler>())
        {
            var c = (Component)h;
            if (c.IsActiveAndEnabled) list.Add(h);
        }
        return list;
    }

    private AnimatorStateBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (!_behaviours.TryGetValue(state, out var list))
        {
            list = [.. state.behaviours.Where(b => b is not null).Select(StateBehaviourCopier.Copy)];
            _behaviours[state] = list;
        }
        return list;
    }

    private BoundClip? BoundFor(AnimationClip? clip)
    {
        if (EngineObject.IsNone(clip) || IsDestroyed) return null;
        if (!_boundClips.TryGetValue(clip!, out var bound))
        {
            bound = new BoundClip(clip!, SceneObject, this);
            _boundClips[clip!] = bound;
        }
        return bound;
    }

    private void SendEvent(AnimationClip clip, AnimationEvent e) => (_events ??= new AnimationEventSender(this)).Send(clip, e);

    private void Guard(Action call)
    {
        try { call(); }
        catch (NotImplementedException) { throw; }
        catch (Exception ex)
        {
            Log.Error($"{ex.GetType().Name} in an animator state callback: {ex.Message}", this);
        }
    }

    private sealed class RuntimeParameter(AnimatorParameterType type)
    {
        public AnimatorParameterType Type { get; } = type;
        public bool Bool;
        public int Int;
        public float Float;

        /// <summary>The value that number comparisons test: the int or the float.</summary>
        public float Number => Type == AnimatorParameterType.Int ? Int : Type == AnimatorParameterType.Float ? Float : float.NaN;
    }
}
