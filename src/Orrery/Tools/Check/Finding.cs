using Orrery.Engine.Content;

namespace Orrery.Tools.Check;

public enum Severity
{
    Warning = 0,
    Error = 1,
}

/// <summary>
/// One finding of the content check: a stable code, whether it stops a release, what is wrong and
/// where: the file relative to the content folder, line and column (0 when the whole file is
/// meant), the object's path in the file and the field.
/// </summary>
public sealed record Finding(string Code, Severity Severity, string Message, string File, int Line = 0, int Column = 0, string? ObjectPath = null, string? Field = null)
{
    public string Title => CheckCodes.Title(Code);

    public static Finding At(string code, Severity severity, string message, ContentLocation? where, string fallbackFile, string? fallbackObject = null, string? fallbackField = null) =>
        where is null
            ? new Finding(code, severity, message, fallbackFile, 0, 0, fallbackObject, fallbackField)
            : new Finding(code, severity, message, where.File, where.Line, where.Column, where.ObjectPath ?? fallbackObject, where.Field ?? fallbackField);

    public override string ToString()
    {
        var place = Line <= 0 ? File : Column > 0 ? $"{File}:{Line}:{Column}" : $"{File}:{Line}";
        var what = ObjectPath is null ? "" : $"object '{ObjectPath}'";
        if (Field is not null) what += (what.Length > 0 ? ", " : "") + $"field '{Field}'";
        var level = Severity == Severity.Error ? "error" : "warning";
        return $"{place}: {level} {Code} {Title}: {Message}{(what.Length == 0 ? "" : $" ({what})")}";
    }
}
