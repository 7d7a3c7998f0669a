namespace Orrery.Scripting;

/// <summary>The stored type an <c>expect pref</c> line asks for; Any compares the value whatever its type.</summary>
public enum ScriptPrefType
{
    Any,
    Int,
    Float,
    String,
}
