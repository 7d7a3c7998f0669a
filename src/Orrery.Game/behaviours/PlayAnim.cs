using Orrery.Engine.Animation;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Routines;

namespace Orrery.Game.Behaviours;

/// <summary>
/// Plays the clips of the clip animation on the same object from event lists: the defined clip,
/// a clip by name, or the next clip of the animation's list. With <see cref="useUnscaledTime"/>
/// a clip runs on real time, so a panel that stops game time can still animate.
/// </summary>
public class PlayAnim : Behaviour
{
    /// <summary>Play the defined clip each time the component is enabled.</summary>
    public bool playOnEnable;

    /// <summary>Drive the clips by real time instead of game time.</summary>
    public bool useUnscaledTime;

    /// <summary>The clip played last; none before the first.</summary>
    [NonSerialized] public string? lastPlayedClip;

    /// <summary>The animation's clip names in their order, recorded when the component is created (unless the scene gives them).</summary>
    public List<string> initialClipsOrder = [];

    private ClipAnimation? _animation;
    private AnimationClip? _definedClip;
    private RoutineHandle? _running;

    /// <summary>The clip animation on the same object, taken on first use and kept.</summary>
    public ClipAnimation? Animation
    {
        get
        {
            if (IsNone(_animation)) _animation = GetComponent<ClipAnimation>();
            return IsNone(_animation) ? null : _animation;
        }
    }

    /// <summary>The animation's default clip, or its first clip when it has no default.</summary>
    public AnimationClip? DefinedClip
    {
        get
        {
            if (!IsNone(_definedClip)) return _definedClip;
            var animation = Animation;
            if (animation is null) return null;
            _definedClip = !IsNone(animation.clip) ? animation.clip : animation.States.Count > 0 ? animation.States[0].Clip : null;
            return _definedClip;
        }
    }

    /// <summary>The defined clip's name; empty when there is none.</summary>
    public string ClipName => DefinedClip?.Name ?? "";

    /// <summary>True while a real-time playback runs.</summary>
    public bool IsPlayingUnscaled => _running is { IsRunning: true };

    protected override void Awake()
    {
        if (initialClipsOrder.Count == 0 && Animation is { } animation) initialClipsOrder = [.. animation.ClipNames];
    }

    protected override void OnEnable()
    {
        if (playOnEnable) PlayDefinedClip();
    }

    protected override void OnDisable() => StopUnscaled();

    /// <summary>Plays the defined clip, or stops the animation (for an event list that passes a bool).</summary>
    public void Play(bool play)
    {
        if (play)
        {
            PlayDefinedClip();
            return;
        }
        StopUnscaled();
        Animation?.Stop();
    }

    public void PlayDefinedClip()
    {
        var clip = DefinedClip;
        if (clip is null)
        {
            Log.Warning("PlayAnim has no clip to play", this);
            return;
        }
        PlayClip(clip.Name);
    }

    /// <summary>Plays a clip of the animation by its name.</summary>
    public void PlayClip(string clipName)
    {
        var animation = Animation;
        if (animation is null)
        {
            Log.Warning("PlayAnim has no ClipAnimation on its object", this);
            return;
        }
        lastPlayedClip = clipName;
        if (!useUnscaledTime)
        {
            animation.Play(clipName);
            return;
        }
        StopUnscaled();
        if (SceneObject.ActiveInHierarchy) _running = StartRoutine(PlayWithUnscaledTime(animation, clipName, null));
    }

    /// <summary>
    /// Plays the clip after the one played last, in the animation's recorded order; the first call
    /// plays the defined clip. Without <paramref name="loop"/> the sequence ends with the clip
    /// before the defined one.
    /// </summary>
    public void PlayNext(bool loop)
    {
        if (lastPlayedClip is null)
        {
            PlayDefinedClip();
            return;
        }
        var defined = initialClipsOrder.IndexOf(ClipName);
        var last = initialClipsOrder.IndexOf(lastPlayedClip);
        if (defined < 0 || last < 0) return;
        var next = (last + 1) % initialClipsOrder.Count;
        if (next == defined && !loop) return;
        PlayClip(initialClipsOrder[next]);
    }

    /// <summary>
    /// Plays a clip by real time: each frame, at its end, the clip is moved on by the real time
    /// that passed and posed. A looping clip goes on until stopped; one that plays once ends on
    /// its last pose and then calls <paramref name="onComplete"/>.
    /// </summary>
    public IEnumerator<Wait?> PlayWithUnscaledTime(ClipAnimation animation, string clipName, Action? onComplete)
    {
        var state = animation.GetState(clipName);
        if (state is null)
        {
            // Play reports the missing clip once.
            animation.Play(clipName);
            yield break;
        }
        var progress = 0f;
        animation.Play(clipName);
        yield return Wait.EndOfFrame;
        while (true)
        {
            yield return Wait.EndOfFrame;
            progress += Time.UnscaledDeltaTime;
            var length = state.Length;
            if (progress < length)
            {
                animation.Sample(clipName, progress);
                continue;
            }
            if (state.WrapMode == AnimationWrapMode.Loop && length > 0f)
            {
                progress -= length * MathF.Floor(progress / length);
                animation.Sample(clipName, progress);
                continue;
            }
            animation.Sample(clipName, length);
            _running = null;
            onComplete?.Invoke();
            yield break;
        }
    }

    private void StopUnscaled()
    {
        var running = _running;
        _running = null;
        if (running is not null) StopRoutine(running);
    }
}
