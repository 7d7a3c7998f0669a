using Orrery.Engine.Diagnostics;
using Orrery.Engine.Prefs;
using Orrery.Engine.Resources;

namespace Orrery.Game.Quest.Collectables;

/// <summary>
/// Named integer counters kept across the whole game (hidden things found so far, planets put
/// back), stored as integers under "s_COLLECTABLES_" + name. The names are declared in the data
/// asset "CollectablesList".
/// </summary>
public static class CollectablesManager
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.s_COLLECTABLES_);
    public const string DeclarationsPath = "CollectablesList";

    private static HashSet<string>? _declared;

    /// <summary>Raised with the name, the new count and the change, after the count was stored.</summary>
    public static event Action<string, int, int>? OnCollectableCountChange;

    /// <summary>The stored count; 0 when there is none.</summary>
    public static int Get(string key) => string.IsNullOrEmpty(key) ? 0 : Prefs.GetInt(PREFIX_FOR_SERIALIZATION + key, 0);

    /// <summary>
    /// Adds to a counter (a negative count takes away; the result may go below 0). Nothing happens
    /// for a count of 0 or an empty name; an undeclared name is reported and left alone.
    /// </summary>
    public static void Add(string key, int count, object? context = null)
    {
        if (count == 0 || string.IsNullOrEmpty(key)) return;
        if (!IsDeclared(key, context)) return;
        var sum = (long)Get(key) + count;
        if (sum is > int.MaxValue or < int.MinValue)
        {
            Log.Warning("Collectable '" + key + "' would overflow by adding '" + count + "'; it stops at the limit", context);
            sum = Math.Clamp(sum, int.MinValue, int.MaxValue);
        }
        var value = (int)sum;
        Prefs.SetInt(PREFIX_FOR_SERIALIZATION + key, value);
        OnCollectableCountChange?.Invoke(key, value, count);
    }

    /// <summary>Whether the name is declared; an undeclared one is logged as an error with the context.</summary>
    public static bool IsDeclared(string key, object? context)
    {
        if (Declared().Contains(key ?? "")) return true;
        Log.Error("Unknown collectable '" + key + "': it is not declared in '" + DeclarationsPath + "'", context);
        return false;
    }

    /// <summary>The declared names, read once per world.</summary>
    public static IReadOnlyCollection<string> Declared()
    {
        if (_declared is not null) return _declared;
        var list = Assets.Load<CollectablesList_SO>(DeclarationsPath);
        _declared = new HashSet<string>(list?.counters?.Where(c => !string.IsNullOrEmpty(c)) ?? [], StringComparer.Ordinal);
        return _declared;
    }

    internal static void ResetStatics()
    {
        _declared = null;
        OnCollectableCountChange = null;
    }
}
