namespace Orrery.Game.Quest;

/// <summary>
/// An edge detector: true for the one evaluation that sees a new value satisfying the pair,
/// false otherwise. The first evaluation only records the value.
/// </summary>
public class SqmOnChangeLogicBehaviour : SqmLogicBehaviourBase
{
    public CheckStateLogicPair pair = new();

    [NonSerialized]
    public string? prevValue;

    public override bool CalcLogicResult()
    {
        var v = pair.GetProgressValue(null);
        if (prevValue is null || prevValue == v)
        {
            prevValue = v;
            return false;
        }
        var r = pair.CalcResultByValue(v, this);
        prevValue = v;
        return r;
    }

    public override bool IsKeyUsedHere(string key) => pair.stateKey == key;
}
