using Orrery.Engine.Maths;

namespace Orrery.Desktop;

/// <summary>One key of the drawn on-screen keypad, in design pixels (origin bottom-left).</summary>
public sealed record KeypadKey(Rect Area, string Label, KeypadAction Action, string Characters = "");
