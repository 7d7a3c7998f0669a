namespace Orrery.Desktop;

/// <summary>
/// One line of the state inspector: a label, the value now, and the values it can be set to (the
/// one at <see cref="Selected"/> is the current one). <see cref="Choose"/> is null for lines that
/// only show something.
/// </summary>
public sealed record InspectorRow(string Section, string Label, string Value, IReadOnlyList<string> Options, int Selected, Action<int>? Choose)
{
    public static InspectorRow Shown(string section, string label, string value) => new(section, label, value, [], -1, null);
}

/// <summary>What the state inspector lists, read afresh while it is shown.</summary>
public interface IInspectorSource
{
    IReadOnlyList<InspectorRow> Rows();
}
