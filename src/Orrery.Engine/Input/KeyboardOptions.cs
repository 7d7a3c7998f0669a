namespace Orrery.Engine.Input;

/// <summary>How an on-screen keyboard is opened. The backend honours what it can; the engine enforces the layout's characters and the limit.</summary>
public sealed record KeyboardOptions
{
    public KeyboardLayout Layout { get; init; } = KeyboardLayout.Default;
    public bool Autocorrection { get; init; }
    public bool Multiline { get; init; }

    /// <summary>The backend hides the typed characters.</summary>
    public bool Secure { get; init; }

    public bool Alert { get; init; }
    public string Placeholder { get; init; } = "";

    /// <summary>Most characters the text may hold (UTF-16 units); 0 = no limit.</summary>
    public int CharacterLimit { get; init; }

    public bool DigitsOnly => Layout == KeyboardLayout.NumberPad;

    public static KeyboardOptions Default { get; } = new();

    internal bool Accepts(char c) => Layout switch
    {
        KeyboardLayout.NumberPad => c is >= '0' and <= '9',
        KeyboardLayout.DecimalPad => c is >= '0' and <= '9' or '.' or ',',
        KeyboardLayout.PhonePad => c is >= '0' and <= '9' or '+' or '*' or '#' or ' ',
        _ => Multiline || (c != '\n' && c != '\r'),
    };
}
