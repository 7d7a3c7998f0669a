namespace Orrery.Engine.Content;

/// <summary>What a value of a content file is.</summary>
internal enum DataNodeKind
{
    Null,
    Bool,
    Number,
    String,
    Array,
    Object,
}
