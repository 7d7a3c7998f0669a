namespace Orrery.Engine.Animation;

/// <summary>Whether an animator state repeats its clip.</summary>
public enum StateLoopMode
{
    /// <summary>As the clip's wrap mode says.</summary>
    FromClip = 0,

    Loop = 1,
    Once = 2,
}
