namespace Orrery.Engine.Animation;

/// <summary>What a clip does when playback reaches its end.</summary>
public enum AnimationWrapMode
{
    /// <summary>Stops on the last frame: the pose stays at the end.</summary>
    Once = 0,

    /// <summary>Starts again from the beginning, firing its events on every pass.</summary>
    Loop = 1,
}
