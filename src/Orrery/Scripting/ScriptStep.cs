namespace Orrery.Scripting;

/// <summary>
/// One line of a script. Which fields mean something depends on <see cref="Kind"/>:
/// Target (and To for a drag), Number (wheel amount, seconds, frame count, drag frames),
/// Text (key name, typed text, file, path, pref key, scene name), Value (expected pref value),
/// Expected (expected active flag) and PrefType.
/// </summary>
public sealed record ScriptStep(ScriptStepKind Kind, int Line, string Source)
{
    public ScriptTarget? Target { get; init; }
    public ScriptTarget? To { get; init; }
    public double Number { get; init; }
    public string Text { get; init; } = "";
    public string Value { get; init; } = "";
    public bool Expected { get; init; }
    public ScriptPrefType PrefType { get; init; }

    public override string ToString() => $"line {Line}: {Source}";
}
