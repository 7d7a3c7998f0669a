using Orrery.Game.Inventory;
using Orrery.Game.Quest;
using Orrery.Tools.Check;

namespace Orrery.Tools.Explore;

/// <summary>
/// Which way is forward for a stored quest value: an item goes from not had to held to used up; a
/// checkpoint away from its default value and then on in the order its values are declared; a
/// flag or a counter up.
/// </summary>
internal sealed class ValueOrder
{
    private readonly Dictionary<string, (string Default, string[] Values)> _checkpoints = new(StringComparer.Ordinal);

    public static ValueOrder Of(LoadedContent content)
    {
        var order = new ValueOrder();
        foreach (var file in content.Files)
        {
            foreach (var container in file.Components.OfType<CheckStatesContainer>())
            {
                var prefix = CheckpointManager.PREFIX_FOR_SERIALIZATION + (container.type == CheckStatesContainer.Type.Local && file.Kind == LoadedFileKind.Scene ? file.Name : "");
                foreach (var info in container.infosList)
                    if (info is { name.Length: > 0 }) order._checkpoints.TryAdd(prefix + info.name, (info.defValue, info.posibleValues));
            }
            if (file.Asset is CheckStateInfoList_SO list)
                foreach (var info in list.infosList)
                    if (info is { name.Length: > 0 }) order._checkpoints.TryAdd(CheckpointManager.PREFIX_FOR_SERIALIZATION + info.name, (info.defValue, info.posibleValues));
        }
        return order;
    }

    /// <summary>Whether a move that set the key from <paramref name="from"/> to <paramref name="to"/> (null: not stored) moved it forward.</summary>
    public bool Forward(string key, object? from, object? to)
    {
        if (to is null) return false;
        if (key.StartsWith(CheckpointManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal))
        {
            if (!_checkpoints.TryGetValue(key, out var declared)) return from is null;
            return Rank(declared, from as string) < Rank(declared, to as string);
        }
        if (key.StartsWith(InventoryManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal))
            return ItemRank(from) < ItemRank(to);
        return (from ?? 0) is int a && to is int b && a < b;
    }

    /// <summary>The checkpoints' stored keys, as declared.</summary>
    public IEnumerable<string> Checkpoints => _checkpoints.Keys;

    /// <summary>
    /// Whether the stored value is as far forward as the key goes: a checkpoint at its last declared
    /// value, an item used up, a puzzle solved. Moves that only go forward cannot change it again.
    /// </summary>
    public bool IsFinal(string key, object? value)
    {
        if (value is null) return false;
        if (key.StartsWith(CheckpointManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal))
        {
            if (!_checkpoints.TryGetValue(key, out var declared)) return false;
            var last = declared.Values.Count(v => v != declared.Default);
            return Rank(declared, value as string) == last;
        }
        if (key.StartsWith(InventoryManager.PREFIX_FOR_SERIALIZATION, StringComparison.Ordinal)) return value is 0;
        return key.EndsWith(QuestState.SolvedSuffix, StringComparison.Ordinal) && value is 1;
    }

    /// <summary>The default first, then the other declared values in their order; a value not declared comes last.</summary>
    private static int Rank((string Default, string[] Values) declared, string? value)
    {
        if (value is null || value == declared.Default) return 0;
        var rank = 1;
        foreach (var v in declared.Values)
        {
            if (v == declared.Default) continue;
            if (v == value) return rank;
            rank++;
        }
        return int.MaxValue;
    }

    /// <summary>Not had, held (1), used up (0).</summary>
    private static int ItemRank(object? value) => value switch
    {
        null => 0,
        1 => 1,
        0 => 2,
        _ => 3,
    };
}
