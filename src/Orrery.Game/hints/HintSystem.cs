using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Game.Quest;
using Orrery.Game.Util;

namespace Orrery.Game.Hints;

/// <summary>
/// The one hint system of the run: the available hints of the scene and the current one by
/// priority, the hints the player has taken per scene, and the coin balance. Taken hints are
/// stored as the collection "s_HintSystem_" + "rewardedHints", each entry id + "$" + scene name.
/// </summary>
public sealed class HintSystem
{
    public const string PREFIX_FOR_SERIALIZATION = nameof(SERIALIZATION_PREFIX.s_HintSystem_);
    public const string REWARDED_HINTS_NAME = "rewardedHints";
    public const string COINS_KEY = "Coins";

    /// <summary>The stored key of the coin balance.</summary>
    public const string CoinsPrefKey = PREFIX_FOR_SERIALIZATION + COINS_KEY;

    /// <summary>
    /// The stored keys of this system that a new game keeps: the coin balance. New game reads
    /// them before it clears the progress and writes them back afterwards; the taken hints go
    /// with the rest of the progress (<see cref="ClearRewarded"/>).
    /// </summary>
    public static IReadOnlyList<string> KeysKeptByNewGame { get; } = [CoinsPrefKey];

    private static HintSystem? _inst;

    /// <summary>Raised with "True" when a hint is taken and "False" when a taken hint is cleared; never empty.</summary>
    public event Action<string, string> OnHintShown = NoHint;

    /// <summary>Raised with the new balance and the difference, only when the balance changes; never empty.</summary>
    public event Action<int, int> OnCoinsChange = NoCoins;

    public readonly List<Hint> currHints = [];
    public readonly HashSet<(string id, string scene)> rewardedHints = [];
    public Hint? currHint;

    private HintUi? _ui;

    private static void NoHint(string id, string value) { }

    private static void NoCoins(int coins, int delta) { }

    private HintSystem()
    {
        LoadRewardedHints();
    }

    public static HintSystem inst => _inst ??= new HintSystem();

    public int Coins
    {
        get => Utils.GetProgress(COINS_KEY, PREFIX_FOR_SERIALIZATION, 0);
        set
        {
            var old = Coins;
            if (value < 0) value = 0;
            Utils.SetProgress(COINS_KEY, PREFIX_FOR_SERIALIZATION, value);
            if (value != old) OnCoinsChange(value, value - old);
        }
    }

    /// <summary>
    /// Adds to the balance (a negative count takes away, down to 0). A sum beyond the largest
    /// balance stops there and logs a warning naming the count, so a mistyped coin value in a
    /// scene can neither wrap the balance round to a negative number nor end the game.
    /// </summary>
    public void AddCoins(int count, object? context = null)
    {
        if (count == 0) return;
        var sum = (long)Coins + count;
        if (sum > int.MaxValue)
        {
            Log.Warning("Coin value '" + count + "' would overflow the balance; it stops at " + int.MaxValue, context);
            sum = int.MaxValue;
        }
        Coins = (int)Math.Max(sum, 0);
    }

    /// <summary>The registered hint button panel; registering one passes it the current hint at once.</summary>
    public HintUi? ui
    {
        get => EngineObject.IsNone(_ui) ? null : _ui;
        set
        {
            _ui = value;
            SetHintToUi(currHint);
        }
    }

    // ---- available hints ----

    public void ConfirmShowned(Hint hint) => ChooseCurrent(hint, shown: true);

    public void ConfirmHiden(Hint hint) => ChooseCurrent(hint, shown: false);

    private void ChooseCurrent(Hint hint, bool shown)
    {
        currHints.Remove(hint);
        if (shown) currHints.Add(hint);
        SortCurrHintsByPriority();
        currHint = currHints.Count > 0 ? currHints[^1] : null;
        SetHintToUi(currHint);
    }

    /// <summary>Ascending by priority; hints of equal priority keep their order, so the latest confirmed stays behind.</summary>
    public void SortCurrHintsByPriority()
    {
        var sorted = currHints.OrderBy(h => h.priority).ToList();
        currHints.Clear();
        currHints.AddRange(sorted);
    }

    /// <summary>Hands the hint to the registered hint panel; nothing when none is registered.</summary>
    public void SetHintToUi(Hint? hint) => ui?.SetHint(hint);

    // ---- buying ----

    /// <summary>
    /// Pays the hint's price and records it as taken; false, with nothing changed, when there is no
    /// hint or the balance is short. No hint given: the current one.
    /// </summary>
    public bool BuyHint(Hint? hint = null)
    {
        if (EngineObject.IsNone(hint)) hint = currHint;
        if (EngineObject.IsNone(hint)) return false;
        var balance = Coins;
        var price = hint!.Price;
        if (balance < price) return false;
        Coins = balance - price;
        AddHintIdToRewarded(hint.IdOrName);
        return true;
    }

    // ---- taken hints ----

    public void AddHintIdToRewarded(string hintId)
    {
        var pair = WrapHintId(hintId);
        if (rewardedHints.Add(pair)) SaveNewRewardedHint(pair);
        OnHintShown(hintId, CheckStatePair.TrueText);
    }

    public bool IsHintWasRewarded(string hintId) => rewardedHints.Contains(WrapHintId(hintId));

    public (string id, string scene) WrapHintId(string hintId) => (hintId, Utils.ActiveSceneName);

    /// <summary>Announces "False" for the taken hints of the active scene, then forgets every taken hint.</summary>
    public void ClearRewarded()
    {
        var scene = Utils.ActiveSceneName;
        foreach (var (id, s) in rewardedHints.ToArray())
            if (s == scene) OnHintShown(id, CheckStatePair.FalseText);
        rewardedHints.Clear();
        KestrelUtils.DeleteCollection(REWARDED_HINTS_NAME, PREFIX_FOR_SERIALIZATION);
    }

    public void LoadRewardedHints()
    {
        var loaded = new List<(string id, string scene)>();
        KestrelUtils.LoadCollection(loaded, REWARDED_HINTS_NAME, PREFIX_FOR_SERIALIZATION, StringToHint);
        rewardedHints.Clear();
        foreach (var pair in loaded) rewardedHints.Add(pair);
    }

    public void SaveRewardedHints() =>
        KestrelUtils.SaveCollection(rewardedHints, REWARDED_HINTS_NAME, PREFIX_FOR_SERIALIZATION, HintToString);

    public void SaveNewRewardedHint((string id, string scene) hint) =>
        KestrelUtils.AppendToSavedCollection(hint, REWARDED_HINTS_NAME, PREFIX_FOR_SERIALIZATION, HintToString);

    public static string HintToString((string id, string scene) hint) => hint.id + "$" + hint.scene;

    /// <summary>Exactly two parts give the pair; anything else reads as ("NULL", "NULL") and matches no hint.</summary>
    public static (string id, string scene) StringToHint(string str)
    {
        var parts = (str ?? "").Split('$');
        return parts.Length == 2 ? (parts[0], parts[1]) : ("NULL", "NULL");
    }

    /// <summary>Drops every subscriber of <see cref="OnHintShown"/>; called on every scene unload.</summary>
    public void ClearActivatorsCallbacks() => OnHintShown = NoHint;

    internal static void ResetStatics() => _inst = null;
}
