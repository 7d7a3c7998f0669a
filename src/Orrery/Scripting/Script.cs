namespace Orrery.Scripting;

/// <summary>A parsed script: its steps in order and the file it came from (for messages).</summary>
public sealed record Script(string FileName, IReadOnlyList<ScriptStep> Steps)
{
    public static Script Load(string path) => ScriptParser.Parse(File.ReadAllText(path), path);
}
