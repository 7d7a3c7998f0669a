namespace Orrery.Engine.Input;

public enum KeyboardStatus
{
    /// <summary>Open and taking input.</summary>
    Visible,

    /// <summary>The player confirmed the text.</summary>
    Done,

    /// <summary>The player dismissed the keyboard.</summary>
    Canceled,

    /// <summary>Closed without the player finishing: by the game, by another keyboard, or by the system.</summary>
    LostFocus,
}
