namespace Orrery.Scripting;

/// <summary>A word of a script line; quoted words are always text, never numbers or keywords.</summary>
internal readonly record struct ScriptToken(string Text, bool Quoted);
