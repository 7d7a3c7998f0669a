namespace Orrery.Platform.Storage;

public enum InstanceLockStatus
{
    /// <summary>This process holds the lock until it is disposed.</summary>
    Acquired,

    /// <summary>Another running copy of the game uses the same data folder.</summary>
    HeldByAnotherCopy,

    /// <summary>The lock file could not be made (unwritable folder); the game may go on without it.</summary>
    Unavailable,
}
