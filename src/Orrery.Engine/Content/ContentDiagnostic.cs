namespace Orrery.Engine.Content;

/// <summary>
/// One mistake found in content: a stable code, what is wrong, and where — the file relative to
/// the content root (forward slashes), the 1-based line and column, the object's path in the file
/// and the field (with list indices and record fields, e.g. "infosList[2].defValue").
/// </summary>
public sealed record ContentDiagnostic(string Code, string Message, string File, int Line, int Column, string? ObjectPath = null, string? Field = null)
{
    public string Title => ContentErrors.Title(Code);

    public override string ToString()
    {
        var where = Line > 0 ? $"{File}:{Line}:{Column}" : File;
        var what = ObjectPath is null ? "" : $", object '{ObjectPath}'";
        if (Field is not null) what += $", field '{Field}'";
        return $"{where}: {Code} {Title}: {Message}{(what.Length == 0 ? "" : $" ({what[2..]})")}";
    }
}
