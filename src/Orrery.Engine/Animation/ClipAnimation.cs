using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Animation;

/// <summary>
/// Plays clips by name on its object, one at a time, without a state machine. The clips are
/// the default <see cref="clip"/> (first, when it is not also in the list) and then
/// <see cref="clips"/> in order, named by their clip names. With
/// <see cref="playAutomatically"/> the default clip starts each time the component is enabled.
///
/// The playing clip advances in Update by game time (real time with
/// <see cref="useUnscaledTime"/>) × its speed, poses the object and fires the events passed;
/// a clip that plays once stops at its end with the last pose kept. Callers that drive a clip
/// by their own clock (real time while game time is stopped) call <see cref="Sample(string, float)"/>
/// each frame; from the first such call the clip is theirs and Update leaves it alone until
/// the next <see cref="Play(string)"/>.
/// </summary>
public class ClipAnimation : Behaviour
{
    public AnimationClip? clip;
    public List<AnimationClip> clips = [];
    public bool playAutomatically = true;
    public bool useUnscaledTime;

    private readonly List<ClipAnimationState> _states = [];
    private readonly Dictionary<AnimationClip, BoundClip> _bound = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<string> _reported = new(StringComparer.Ordinal);
    private List<AnimationClip>? _statesFrom;
    private int _statesCount = -1;
    private AnimationClip? _statesDefault;
    private ClipAnimationState? _current;
    private AnimationEventSender? _events;
    private Action<AnimationClip, AnimationEvent>? _sendEvent;

    /// <summary>The clips by name, in order (see the class summary).</summary>
    public IReadOnlyList<ClipAnimationState> States
    {
        get
        {
            EnsureStates();
            return _states;
        }
    }

    public IReadOnlyList<string> ClipNames => [.. States.Select(s => s.Name)];

    public int ClipCount => States.Count;

    public ClipAnimationState? this[string name] => GetState(name);

    public ClipAnimationState? GetState(string name)
    {
        EnsureStates();
        foreach (var s in _states)
            if (s.Name == name) return s;
        return null;
    }

    public AnimationClip? GetClip(string name) => GetState(name)?.Clip;

    /// <summary>Length in seconds of the named clip; 0 when there is no such clip.</summary>
    public float GetClipLength(string name) => GetState(name)?.Length ?? 0f;

    public void AddClip(AnimationClip newClip)
    {
        if (EngineObject.IsNone(newClip)) return;
        clips.Add(newClip);
    }

    /// <summary>True while a clip plays (a clip that plays once stops at its end).</summary>
    public bool isPlaying => _current is { IsPlaying: true };

    public bool IsPlaying(string name) => _current is { IsPlaying: true } c && c.Name == name;

    /// <summary>Name of the clip playing or played last; empty before any.</summary>
    public string CurrentClipName => _current?.Name ?? "";

    /// <summary>Plays the default clip; false when there is none.</summary>
    public bool Play()
    {
        if (EngineObject.IsNone(clip)) return false;
        return Play(clip!.Name);
    }

    /// <summary>Plays a clip from its start, stopping the one that played; false when there is no such clip.</summary>
    public bool Play(string name)
    {
        var state = GetState(name);
        if (state is null)
        {
            if (_reported.Add(name)) Log.Warning($"Animation has no clip '{name}'", this);
            return false;
        }
        if (_current is not null && !ReferenceEquals(_current, state)) _current.IsPlaying = false;
        _current = state;
        state.SampledByHand = false;
        state.Playback.Restart();
        state.IsPlaying = true;
        state.Playback.Pose(BoundFor(state.Clip));
        return true;
    }

    /// <summary>Stops the clip that plays and rewinds it; the pose stays as it is.</summary>
    public void Stop()
    {
        if (_current is null) return;
        _current.IsPlaying = false;
        _current.Playback.Restart();
    }

    public void Stop(string name)
    {
        if (_current is not null && _current.Name == name) Stop();
    }

    /// <summary>Poses the object as the current clip shows it at its current time, without events.</summary>
    public void Sample()
    {
        if (_current is not null) _current.Playback.Pose(BoundFor(_current.Clip));
    }

    /// <summary>
    /// Moves the named clip to a time and poses. When it is the clip playing, the events passed
    /// fire and a clip that plays once stops when the time reaches its end; otherwise it only
    /// poses. False when there is no such clip.
    /// </summary>
    public bool Sample(string name, float time)
    {
        var state = GetState(name);
        if (state is null) return false;
        if (ReferenceEquals(state, _current) && state.IsPlaying)
        {
            state.SampledByHand = true;
            MovePlaying(state, time);
        }
        else
        {
            state.Playback.Seek(time);
            state.Playback.Pose(BoundFor(state.Clip));
        }
        return true;
    }

    /// <summary>Advances the playing clip by a time step now, as Update does.</summary>
    public void Advance(float deltaTime)
    {
        if (_current is not { IsPlaying: true } state || state.SampledByHand) return;
        var step = (double)deltaTime * state.Speed;
        if (step < 0 || double.IsNaN(step)) step = 0;
        MovePlaying(state, state.Playback.Time + step);
    }

    protected internal override void OnEnable()
    {
        if (playAutomatically && !EngineObject.IsNone(clip)) Play();
    }

    protected internal override void Update()
    {
        Advance(useUnscaledTime ? Time.UnscaledDeltaTime : Time.DeltaTime);
    }

    private void MovePlaying(ClipAnimationState state, double time)
    {
        var playback = state.Playback;
        var version = playback.Version;
        playback.MoveTo(time, BoundFor(state.Clip), _sendEvent ??= SendEvent);
        // An event receiver may have played another clip or restarted this one.
        if (ReferenceEquals(_current, state) && playback.Version == version && playback.ReachedEnd) state.IsPlaying = false;
    }

    private void EnsureStates()
    {
        var defaultClip = EngineObject.IsNone(clip) ? null : clip;
        if (ReferenceEquals(_statesFrom, clips) && _statesCount == clips.Count && ReferenceEquals(_statesDefault, defaultClip)) return;
        _statesFrom = clips;
        _statesCount = clips.Count;
        _statesDefault = defaultClip;

        var old = _states.ToList();
        _states.Clear();
        var ordered = new List<AnimationClip>();
        if (defaultClip is not null && !clips.Any(c => ReferenceEquals(c, defaultClip))) ordered.Add(defaultClip);
        ordered.AddRange(clips.Where(c => !EngineObject.IsNone(c)));
        foreach (var c in ordered)
        {
            if (_states.Any(s => s.Name == c.Name)) continue;
            _states.Add(old.FirstOrDefault(s => ReferenceEquals(s.Clip, c)) ?? new ClipAnimationState(c));
        }
        if (_current is not null && !_states.Contains(_current)) _current = null;
    }

    private BoundClip? BoundFor(AnimationClip c)
    {
        if (EngineObject.IsNone(c) || IsDestroyed) return null;
        if (!_bound.TryGetValue(c, out var bound))
        {
            bound = new BoundClip(c, SceneObject, this);
            _bound[c] = bound;
        }
        return bound;
    }

    private void SendEvent(AnimationClip c, AnimationEvent e) => (_events ??= new AnimationEventSender(this)).Send(c, e);
}
