namespace Orrery.Scripting;

/// <summary>A script with lines that cannot be understood; every bad line is named with its number.</summary>
public sealed class ScriptParseException(string fileName, IReadOnlyList<ScriptError> errors)
    : Exception(string.Join(Environment.NewLine, errors.Select(e => $"{fileName}:{e.Line}: {e.Message}")))
{
    public string FileName { get; } = fileName;
    public IReadOnlyList<ScriptError> Errors { get; } = errors;
}
