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
        var r = operation switch
        {
            OperationMode.OneLogicOperation => logicPair.CalcResult(this),
            OperationMode.And => CheckStateLogicPair.All(paramPairs, this),
            OperationMode.Or => CheckStateLogicPair.Any(paramPairs, this),
            _ => throw new NotImplementedException("OperationMode " + operation),
        };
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
        return operation == OperationMode.OneLogicOperation ? logicPair.Validate(context) : CheckStatePair.ValidateAll(paramPairs, context);
    }
}
