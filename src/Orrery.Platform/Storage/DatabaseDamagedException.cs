namespace Orrery.Platform.Storage;

/// <summary>The database file failed its check, SQLite reported it malformed, or its values do not match their checksums.</summary>
internal sealed class DatabaseDamagedException(string message, Exception? inner = null) : Exception(message, inner)
{
    /// <summary>The file is a sound database that holds no saved game at all (empty, or without its table).</summary>
    public bool HoldsNothing { get; init; }
}
