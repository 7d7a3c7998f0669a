namespace Orrery.Engine.Input;

/// <summary>Layout of the on-screen keyboard.</summary>
public enum KeyboardLayout
{
    Default,

    /// <summary>Digits only; other characters are refused.</summary>
    NumberPad,

    /// <summary>Digits and a decimal separator.</summary>
    DecimalPad,

    PhonePad,
    EmailAddress,
    Url,
}
