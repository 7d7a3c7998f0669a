using System.Globalization;

namespace Orrery.Engine.Content;

/// <summary>
/// A value read from a content file with the line and column it starts at, so every problem found
/// while building objects from it can point a designer at the exact place.
/// </summary>
internal sealed class DataNode
{
    private static readonly List<DataNode> NoItems = [];
    private static readonly List<DataProperty> NoProperties = [];

    private DataNode(DataNodeKind kind, int line, int column)
    {
        Kind = kind;
        Line = line;
        Column = column;
    }

    public DataNodeKind Kind { get; }
    public int Line { get; }
    public int Column { get; }

    /// <summary>The text of a string, or the number exactly as written.</summary>
    public string? Text { get; private init; }

    public bool Bool { get; private init; }

    public List<DataNode> Items { get; private init; } = NoItems;

    public List<DataProperty> Properties { get; private init; } = NoProperties;

    public bool IsNull => Kind == DataNodeKind.Null;

    public static DataNode Null(int line, int column) => new(DataNodeKind.Null, line, column);
    public static DataNode Boolean(bool value, int line, int column) => new(DataNodeKind.Bool, line, column) { Bool = value };
    public static DataNode Number(string raw, int line, int column) => new(DataNodeKind.Number, line, column) { Text = raw };
    public static DataNode String(string text, int line, int column) => new(DataNodeKind.String, line, column) { Text = text };
    public static DataNode Array(List<DataNode> items, int line, int column) => new(DataNodeKind.Array, line, column) { Items = items };
    public static DataNode Object(List<DataProperty> properties, int line, int column) => new(DataNodeKind.Object, line, column) { Properties = properties };

    public DataProperty? Property(string name)
    {
        foreach (var p in Properties)
            if (p.Name == name) return p;
        return null;
    }

    public DataNode? this[string name] => Property(name)?.Value;

    /// <summary>Whether the number was written without a fraction or an exponent.</summary>
    public bool IsIntegerLiteral => Kind == DataNodeKind.Number && Text!.IndexOfAny(['.', 'e', 'E']) < 0;

    public bool TryGetDouble(out double value)
    {
        value = 0;
        return Kind == DataNodeKind.Number && double.TryParse(Text, NumberStyles.Float, CultureInfo.InvariantCulture, out value);
    }

    /// <summary>A short description of the value for error messages.</summary>
    public string Describe() => Kind switch
    {
        DataNodeKind.Null => "null",
        DataNodeKind.Bool => Bool ? "true" : "false",
        DataNodeKind.Number => Text!,
        DataNodeKind.String => Text!.Length > 40 ? $"\"{Text[..40]}…\"" : $"\"{Text}\"",
        DataNodeKind.Array => "a list",
        _ => "an object",
    };
}
