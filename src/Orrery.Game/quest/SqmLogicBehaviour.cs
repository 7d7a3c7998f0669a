namespace Orrery.Game.Quest;

/// <summary>A condition over check-state pairs: one pair, or all / any of a list, optionally negated.</summary>
public class SqmLogicBehaviour : SqmLogicBehaviourBase
{
    public enum OperationMode
    {
        OneLogicOperation = 0,
        And = 1,
        Or = 2,
    }

    public enum LogicMode
    {
        AsIs = 0,
        InverseOperationResult = 1,
    }

    public OperationMode operation = OperationMode.OneLogicOperation;
    public CheckStateLogicPair logicPair = new();
    public List<CheckStateLogicPair> paramPairs = [];
    public LogicMode logicMode = LogicMode.AsIs;

    private HashSet<string>? _keys;

    /// <summary>Pairs are evaluated in list order and evaluation stops as soon as the outcome is known.</summary>
    public override bool CalcLogicResult()
    {
        bool r;
        switch (operation)
        {
            case OperationMode.OneLogicOperation:
                r = logicPair.CalcResult(this);
                break;
            case OperationMode.And:
                r = true;
                foreach (var pair in paramPairs)
                {
                    if (pair.CalcResult(this)) continue;
                    r = false;
                    break;
                }
                break;
            case OperationMode.Or:
                r = false;
                foreach (var pair in paramPairs)
                {
                    if (!pair.CalcResult(this)) continue;
                    r = true;
                    break;
                }
                break;
            default:
                throw new NotImplementedException("OperationMode " + operation);
        }
        return logicMode == LogicMode.InverseOperationResult ? !r : r;
    }

    /// <summary>Only the key text counts: a local checkpoint, a global one and an item of the same key are all "used".</summary>
    public override bool IsKeyUsedHere(string key)
    {
        if (operation == OperationMode.OneLogicOperation) return logicPair.stateKey == key;
        _keys ??= [.. paramPairs.Select(p => p.stateKey).Where(k => k is not null)];
        return key is not null && _keys.Contains(key);
    }

    /// <summary>Validates every pair in use, logging each invalid one with the context object (this behaviour when none).</summary>
    public bool Validate(object? logErrorObj)
    {
        var context = logErrorObj ?? this;
        if (operation == OperationMode.OneLogicOperation) return logicPair.Validate(context);
        var valid = true;
        foreach (var pair in paramPairs) valid &= pair.Validate(context);
        return valid;
    }
}
