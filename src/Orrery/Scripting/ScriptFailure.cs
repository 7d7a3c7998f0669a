namespace Orrery.Scripting;

/// <summary>Why a scripted run failed: the step's line and what went wrong.</summary>
public sealed record ScriptFailure(string FileName, int Line, string Source, string Message)
{
    public override string ToString() => $"{FileName}:{Line}: {Message}  [{Source}]";
}
