using System.Globalization;
using System.Buffers.Binary;
using System.Security.Cryptography;
using System.Text;
using Orrery.Engine.Prefs;
using Orrery.Game.Inventory;
using Orrery.Game.Quest;

namespace Orrery.Tools.Explore;

/// <summary>
/// The part of the stored state a player changes for good: checkpoints, items held and used up,
/// solved flags and counters. Puzzle pieces' angles and rollers, coins (the balance, and what a coin
/// giver keeps to know it was found), the close-up on screen (a "&lt;room&gt;_view" checkpoint), the
/// tutorial, the options and the saved scene are left out, so two roads that differ only there meet
/// in one state.
/// </summary>
internal sealed class QuestState(IReadOnlySet<string> coinKeys)
{
    /// <summary>No keys left out but the fixed ones.</summary>
    public static readonly QuestState Plain = new(new HashSet<string>());

    /// <summary>The stored keys that belong to coins: left out of the state.</summary>
    public IReadOnlySet<string> CoinKeys { get; } = coinKeys;

    private static readonly string[] Prefixes =
    [
        CheckpointManager.PREFIX_FOR_SERIALIZATION,
        InventoryManager.PREFIX_FOR_SERIALIZATION,
        nameof(SERIALIZATION_PREFIX.s_COLLECTABLES_),
    ];

    /// <summary>A puzzle's solved flag is its key prefix followed by this.</summary>
    public const string SolvedSuffix = "solved";

    public bool IsQuestKey(string key)
    {
        // Which close-up is on screen is a place the player can leave at any time, not progress.
        if (CoinKeys.Contains(key) || ActionModel.IsViewKey(key)) return false;
        foreach (var p in Prefixes)
            if (key.StartsWith(p, StringComparison.Ordinal)) return true;
        return key.EndsWith(SolvedSuffix, StringComparison.Ordinal);
    }

    /// <summary>The quest keys and values, in key order.</summary>
    public SortedDictionary<string, object> Of(IReadOnlyDictionary<string, object> stored)
    {
        var quest = new SortedDictionary<string, object>(StringComparer.Ordinal);
        foreach (var (k, v) in stored)
            if (IsQuestKey(k)) quest[k] = v;
        return quest;
    }

    /// <summary>A 128-bit hash of the quest keys and values: states are told apart by it alone.</summary>
    public UInt128 Hash(IReadOnlyDictionary<string, object> stored)
    {
        var sb = new StringBuilder();
        foreach (var (k, v) in stored.Where(p => IsQuestKey(p.Key)).OrderBy(p => p.Key, StringComparer.Ordinal))
            sb.Append(k).Append('\u0001').Append(Describe(v)).Append('\u0002');
        Span<byte> digest = stackalloc byte[32];
        SHA256.HashData(Encoding.UTF8.GetBytes(sb.ToString()), digest);
        return BinaryPrimitives.ReadUInt128LittleEndian(digest);
    }

    public UInt128 Hash(IPreferenceStore store) => Hash(store.Snapshot());

    /// <summary>"int:1", "string:Open": the value with its stored type.</summary>
    public static string Describe(object value) => value switch
    {
        int i => "int:" + i.ToString(CultureInfo.InvariantCulture),
        float f => "float:" + f.ToString("R", CultureInfo.InvariantCulture),
        _ => "string:" + value,
    };
}
