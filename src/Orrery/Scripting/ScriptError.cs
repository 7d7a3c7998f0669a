namespace Orrery.Scripting;

/// <summary>A line of a script that cannot be understood.</summary>
public sealed record ScriptError(int Line, string Message)
{
    public override string ToString() => $"line {Line}: {Message}";
}
