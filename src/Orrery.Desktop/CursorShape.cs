namespace Orrery.Desktop;

/// <summary>The game's own mouse cursors.</summary>
public enum CursorShape
{
    /// <summary>Nothing under the pointer answers a tap.</summary>
    Arrow,

    /// <summary>A tap here reaches something that handles it.</summary>
    Hand,
}
