namespace Orrery.Engine.Content;

/// <summary>One key of a content object, with the place of the key itself (errors about unknown keys point there).</summary>
internal sealed record DataProperty(string Name, int Line, int Column, DataNode Value);
