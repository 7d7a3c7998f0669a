namespace Orrery.Platform.Storage;

/// <summary>What one change does to the stored keys.</summary>
internal enum StoreChangeKind
{
    Set,
    Delete,
    DeleteAll,
}

/// <summary>One change as the game made it; <see cref="Value"/> is a boxed int, float or string for <see cref="StoreChangeKind.Set"/>.</summary>
internal readonly record struct StoreChange(StoreChangeKind Kind, string Key, object? Value);
