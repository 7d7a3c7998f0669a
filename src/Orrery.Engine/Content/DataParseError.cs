namespace Orrery.Engine.Content;

/// <summary>Why a content file could not be read as JSON, and where.</summary>
internal sealed record DataParseError(string Message, int Line, int Column);
