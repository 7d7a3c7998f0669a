namespace Orrery.Engine.Animation;

/// <summary>One clip of a <see cref="ClipAnimation"/> with its playhead, speed and wrap mode.</summary>
public sealed class ClipAnimationState
{
    private AnimationWrapMode _wrapMode;

    internal ClipAnimationState(AnimationClip clip)
    {
        Clip = clip;
        _wrapMode = clip.wrapMode;
        Playback = new ClipPlayback(clip, clip.IsLooping);
    }

    public AnimationClip Clip { get; }
    public string Name => Clip.Name;
    public float Length => Clip.Length;

    /// <summary>Starts as the clip's own; may be changed for this player only.</summary>
    public AnimationWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            Playback.Loop = value == AnimationWrapMode.Loop;
        }
    }

    public float Speed { get; set; } = 1f;

    public bool IsPlaying { get; internal set; }

    /// <summary>Seconds since the clip started, counting the passes of a looping clip. Setting it jumps without events or posing.</summary>
    public float Time
    {
        get => (float)Playback.Time;
        set => Playback.Seek(value);
    }

    /// <summary>Played fraction of the clip. Setting it jumps without events or posing.</summary>
    public float NormalizedTime
    {
        get => (float)Playback.NormalizedTime;
        set => Playback.Seek(value * (double)Length);
    }

    internal ClipPlayback Playback { get; }

    /// <summary>Set once a caller samples the playing clip by hand: from then on only the caller moves it.</summary>
    internal bool SampledByHand { get; set; }
}
