using Orrery.Engine.Diagnostics;
using Orrery.Game.Hints;
using Orrery.Game.Inventory;
using Orrery.Game.Sound;

namespace Orrery.Game.Quest;

/// <summary>The one condition and assignment record of scene data: a key, a value and how the key is read.</summary>
public class CheckStatePair
{
    public const string TrueText = "True";
    public const string FalseText = "False";

    public string stateKey = "";
    public string stateVal = "";
    public ValType valueType = ValType.LocalSceneCheckpoint;

    protected virtual bool IsNullOrEmpty(string? text) => string.IsNullOrEmpty(text);

    public virtual bool IsNullOrEmpty() => IsNullOrEmpty(stateKey) || IsNullOrEmpty(stateVal);

    public virtual bool IsValid(out string error)
    {
        error = "";
        if (IsNullOrEmpty())
        {
            error = "State is null or empty";
            return false;
        }
        var boolCheck = false;
        switch (valueType)
        {
            case ValType.LocalSceneCheckpoint:
            case ValType.GlobalCheckpoint:
                var container = valueType == ValType.LocalSceneCheckpoint ? CheckStatesContainer.local : CheckStatesContainer.global;
                if (container is not null && container.infosDict.TryGetValue(stateKey, out var info))
                {
                    if (info.posibleValues is null || !info.posibleValues.Contains(stateVal, StringComparer.Ordinal)) error = "Invalid state value";
                }
                else error = "Invalid state key";
                break;
            case ValType.InventoryItem:
                var inventory = SimpleQuest.Instance?.Inventory;
                if (inventory is null || !inventory.GetAllExistingItems().Any(i => i?.key == stateKey)) error = "Invalid inventory item";
                else boolCheck = true;
                break;
            case ValType.Hint:
                if (!Utils.GetAllObjectsInScene<Hint>().Any(h => h.IdOrName == stateKey)) error = "Invalid hint id";
                else boolCheck = true;
                break;
            case ValType.CustomFlag:
                if (!TryParseCustomFlag(stateKey, out _)) error = "Invalid state key";
                else boolCheck = true;
                break;
            default:
                throw new NotImplementedException("ValType " + valueType);
        }
        if (boolCheck && StringToBool(stateVal) is null) error = "Invalid state value";
        return error.Length == 0;
    }

    public bool Validate(object? logErrorObj)
    {
        if (IsValid(out var error)) return true;
        Log.Error("Invalid CheckStatePair! stateKey='" + stateKey + "' stateVal='" + stateVal + "', type = '" + valueType + "', error = '" + error + "'", logErrorObj);
        return false;
    }

    /// <summary>Validates every pair, reporting each invalid one rather than stopping at the first; true when all are valid.</summary>
    internal static bool ValidateAll(IEnumerable<CheckStatePair?> pairs, object context)
    {
        var valid = true;
        foreach (var pair in pairs)
            if (pair is not null) valid &= pair.Validate(context);
        return valid;
    }

    /// <summary>Writes the pair when it is valid; an invalid pair logs why and writes nothing.</summary>
    public void Set(object? logErrorObj)
    {
        if (!Validate(logErrorObj)) return;
        switch (valueType)
        {
            case ValType.LocalSceneCheckpoint:
                SimpleQuest.Instance?.Checkpoints?.SetLocalSceneCheckpoint(stateKey, stateVal);
                break;
            case ValType.GlobalCheckpoint:
                SimpleQuest.Instance?.Checkpoints?.SetGlobalCheckpoint(stateKey, stateVal);
                break;
            case ValType.InventoryItem:
                var action = StringToBool(stateVal) == true ? InventoryItemAction.ADD : InventoryItemAction.REMOVE;
                InventoryChangeObject.ChangeInventory(stateKey, action, true, null);
                break;
            case ValType.CustomFlag:
                if (TryParseCustomFlag(stateKey, out var flag) && flag == CutomFlag.Accelerometer)
                    Options.inst.useAccelerometer.Value = StringToBool(stateVal) == true;
                break;
            case ValType.Hint:
                // A hint is taken only by the player; scene data asking to set one is a content
                // error, reported like any other, and must not stop the game.
                Log.Error("Invalid CheckStatePair! stateKey='" + stateKey + "' stateVal='" + stateVal + "', type = '" + valueType + "', error = 'Hint state can't be set'", logErrorObj);
                break;
            default:
                throw new NotImplementedException("ValType " + valueType);
        }
    }

    public static string BoolToString(bool value) => value ? TrueText : FalseText;

    /// <summary>Exactly "True" or "False"; any other text, other case included, is no value.</summary>
    public static bool? StringToBool(string? text) => text switch
    {
        TrueText => true,
        FalseText => false,
        _ => null,
    };

    /// <summary>Only the exact names count: numbers and other cases are not custom flags.</summary>
    internal static bool TryParseCustomFlag(string? name, out CutomFlag flag)
    {
        foreach (var value in Enum.GetValues<CutomFlag>())
        {
            if (string.Equals(value.ToString(), name, StringComparison.Ordinal))
            {
                flag = value;
                return true;
            }
        }
        flag = default;
        return false;
    }

    public override string ToString() => valueType + " '" + stateKey + "'='" + stateVal + "'";
}
