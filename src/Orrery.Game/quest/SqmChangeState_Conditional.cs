namespace Orrery.Game.Quest;

/// <summary>Writes one of two pair lists by a bool, remembered from the last call (suits events that pass a bool).</summary>
public class SqmChangeState_Conditional : AbstractCheckpointChangeObject
{
    public bool value;
    public List<CheckStatePair> setsTrue = [new()];
    public List<CheckStatePair> setsFalse = [new()];

    public void ChangeCheckpoint(bool value)
    {
        this.value = value;
        WritePairs(value ? setsTrue : setsFalse);
    }

    public override void ChangeChekpoint() => ChangeCheckpoint(value);

    public override bool Validate(object? logErrorObj)
    {
        var validTrue = ValidatePairs(setsTrue, logErrorObj);
        var validFalse = ValidatePairs(setsFalse, logErrorObj);
        return validTrue && validFalse;
    }
}
