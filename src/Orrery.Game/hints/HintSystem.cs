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

    private static HintSystem? _inst;

    /// <summary>Raised with "True" when a hint is taken and "False" when a taken hint is cleared; never empty.</summary>
    public event Action<string, string> OnHintShown = NoHint;

    /// <summary>Raised with the new balance and the difference, only when the balance changes; never empty.</summary>
    public event Action<int, int> OnCoinsChange = NoCoins;

    public readonly List<Hint> currHints = [];
    public readonly HashSet<(string id, string scene)> rewardedHints = [];
    public Hint? currHint;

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

    /// <summary>Hands the hint to the registered hint panel; there is none yet.</summary>
    public void SetHintToUi(Hint? hint)
    {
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
