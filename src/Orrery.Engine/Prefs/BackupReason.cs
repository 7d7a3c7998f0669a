namespace Orrery.Engine.Prefs;

/// <summary>Why a backup copy of the progress is taken; each reason keeps its own generations.</summary>
public enum BackupReason
{
    /// <summary>A scene has loaded: the newest few of these (and of solved puzzles) are kept.</summary>
    SceneLoaded,

    /// <summary>A puzzle was just solved; kept with the scene-load copies.</summary>
    PuzzleSolved,

    /// <summary>The player quits: what was played since the last scene load is kept too; shares the scene-load rotation.</summary>
    Quit,

    /// <summary>The player is about to start a new game over the saved one; kept apart, so later play never rotates it away.</summary>
    NewGame,
}
