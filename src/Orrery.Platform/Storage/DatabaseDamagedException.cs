namespace Orrery.Platform.Storage;

/// <summary>The database file failed its check or SQLite reported it malformed.</summary>
internal sealed class DatabaseDamagedException(string message, Exception? inner = null) : Exception(message, inner);
