namespace Orrery.Game.Quest;

/// <summary>Writes every pair of <see cref="sets"/> when asked.</summary>
public class SqmChangeState : AbstractCheckpointChangeObject
{
    public List<CheckStatePair> sets = [new()];

    public override void ChangeChekpoint() => WritePairs(sets);

    public override bool Validate(object? logErrorObj) => ValidatePairs(sets, logErrorObj);
}
