using Orrery.Engine.Prefs;

namespace Orrery.Platform.Storage;

/// <summary>
/// One entry of the queue between the game thread and the writer: a change, a batch or a backup
/// request. A group is a batch that must land in one transaction, so it travels as a single entry
/// and can never be split by a commit.
/// </summary>
internal readonly record struct StoreWork(long Sequence, StoreChange Change, StoreChange[]? Group, BackupReason? Backup);
