using Orrery.Engine.Diagnostics;
using Orrery.Game.Hints;
using Orrery.Game.Sound;

namespace Orrery.Game.Quest;

/// <summary>A check-state pair compared with the current value: equal or not equal, as exact texts.</summary>
public class CheckStateLogicPair : CheckStatePair
{
    public enum EqMode
    {
        isEq = 0,
        isNot = 1,
    }

    public EqMode eqMode = EqMode.isEq;

    public bool CalcResult(object? logErrorObj) => CalcResultByValue(GetProgressValue(logErrorObj), logErrorObj);

    /// <summary>Every pair holds (true for none); evaluated in list order, stopping at the first that does not.</summary>
    internal static bool All(List<CheckStateLogicPair> pairs, object? logErrorObj)
    {
        foreach (var pair in pairs)
            if (!pair.CalcResult(logErrorObj)) return false;
        return true;
    }

    /// <summary>Some pair holds (false for none); evaluated in list order, stopping at the first that does.</summary>
    internal static bool Any(List<CheckStateLogicPair> pairs, object? logErrorObj)
    {
        foreach (var pair in pairs)
            if (pair.CalcResult(logErrorObj)) return true;
        return false;
    }

    /// <summary>The current value the pair compares with, or none.</summary>
    public string? GetProgressValue(object? logErrorObj)
    {
        switch (valueType)
        {
            case ValType.LocalSceneCheckpoint:
                return CheckpointManager.GetLocalSceneCheckPoint(stateKey, logErrorObj);
            case ValType.GlobalCheckpoint:
                return CheckpointManager.GetGlobalCheckPoint(stateKey, logErrorObj);
            case ValType.InventoryItem:
                return BoolToString(SimpleQuest.Instance?.Inventory?.PlayerHasItem(stateKey) ?? false);
            case ValType.Hint:
                return BoolToString(HintSystem.inst.IsHintWasRewarded(stateKey));
            case ValType.CustomFlag:
                if (TryParseCustomFlag(stateKey, out var flag) && flag == CutomFlag.Accelerometer)
                    return BoolToString(Options.inst.useAccelerometer.Value);
                Log.Error("Cannot parse Option", logErrorObj);
                return null;
            default:
                return null;
        }
    }

    public virtual bool CalcResultByValue(string? val, object? logErrorObj)
    {
        var equal = val is not null && string.Equals(stateVal, val, StringComparison.Ordinal);
        switch (eqMode)
        {
            case EqMode.isEq:
                return equal;
            case EqMode.isNot:
                return !equal;
            default:
                Log.Error("Argument is incompartible to CalcResultByValue()", logErrorObj);
                return false;
        }
    }
}
