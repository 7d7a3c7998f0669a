using Orrery.Engine.Core;

namespace Orrery.Game.Quest;

/// <summary>The write side of the quest logic: one operation, bound in scene data, that writes a set of pairs at once.</summary>
public abstract class AbstractCheckpointChangeObject : Behaviour
{
    public abstract void ChangeChekpoint();

    /// <summary>Checks the configured pairs and logs each invalid one; true when all are valid.</summary>
    public abstract bool Validate(object? logErrorObj);

    public void ValidateMenuCommand() => Validate(null);

    /// <summary>Writes the pairs in order; an invalid pair is reported and skipped, the ones after it still written.</summary>
    protected void WritePairs(IReadOnlyList<CheckStatePair> pairs)
    {
        foreach (var pair in pairs.ToArray())
            pair?.Set(this);
    }

    protected bool ValidatePairs(IEnumerable<CheckStatePair> pairs, object? logErrorObj) =>
        CheckStatePair.ValidateAll(pairs, logErrorObj ?? this);
}
