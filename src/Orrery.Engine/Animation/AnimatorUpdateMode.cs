namespace Orrery.Engine.Animation;

/// <summary>Which clock drives an animator.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Game time: slowed and stopped by the time scale.</summary>
    Normal = 0,

    /// <summary>Real time: panels that stop the game can still animate.</summary>
    UnscaledTime = 1,
}
