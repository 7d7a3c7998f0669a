namespace Orrery.Game.Flow;

/// <summary>
/// Whether the game was started for level designers (the command line's designer flag): their
/// aids, such as the menu's start-from-any-room buttons, are shown only then and never to players.
/// </summary>
public static class DesignerMode
{
    /// <summary>Set by the host at every start; a new world starts without it.</summary>
    public static bool Enabled { get; set; }

    internal static void ResetStatics() => Enabled = false;
}
