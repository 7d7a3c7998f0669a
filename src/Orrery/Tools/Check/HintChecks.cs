using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Game.Hints;

namespace Orrery.Tools.Check;

/// <summary>
/// Coins against priced hints: the coins a player can find in the rooms (coin givers placed in
/// scenes and calls that add coins) should pay for the hints that cost coins.
/// </summary>
internal sealed class HintChecks(LoadedContent content, List<Finding> findings)
{
    /// <summary>Configuration fields of a coin giver that say how many coins it gives.</summary>
    private static readonly string[] AmountFields = ["coins", "count", "amount", "value"];

    /// <summary>Methods that add coins when an event list calls them with a number.</summary>
    private static readonly string[] AddMethods = ["Add", "AddCoins", "GiveCoins"];

    public void Run()
    {
        var priced = new List<(Hint Hint, LoadedFile File)>();
        var found = 0;
        foreach (var file in content.Scenes)
        {
            foreach (var component in file.Components)
            {
                if (component is Hint { price: > 0 } hint) priced.Add((hint, file));
                if (IsCoinGiver(component)) found += GivenBy(component);
                foreach (var v in LoadedContent.Values(component))
                    if (v.Value is PersistentCall { StaticArgument: int coins } call && coins > 0 && AddsCoins(call)) found += coins;
            }
        }
        if (priced.Count == 0) return;
        var total = priced.Sum(p => p.Hint.price);
        var dearest = priced.Max(p => p.Hint.price);
        if (found >= total) return;
        var (first, firstFile) = priced[0];
        var message = found < dearest
            ? $"the rooms give {found} coin{(found == 1 ? "" : "s")} in all, less than the dearest hint's price ({dearest}); {priced.Count} hints cost {total}"
            : $"the rooms give {found} coins in all, but their {priced.Count} priced hints cost {total}";
        findings.Add(Finding.At(CheckCodes.CoinsDoNotCoverHints, Severity.Warning, message, content.Where(first, "price") ?? content.Where(first), firstFile.File, LoadedContent.PathOf(first.SceneObject), "Hint.price"));
    }

    private static bool IsCoinGiver(Component c) => c.GetType().Name.Contains("Coin", StringComparison.Ordinal) && c is not Hint;

    private static int GivenBy(Component c)
    {
        foreach (var name in AmountFields)
            if (SerializedFields.Find(c.GetType(), name)?.GetValue(c) is int n && n > 0) return n;
        return 0;
    }

    private static bool AddsCoins(PersistentCall call) =>
        Array.IndexOf(AddMethods, call.MethodName) >= 0 && call.Target is not null && call.Target.GetType().Name.Contains("Coin", StringComparison.Ordinal);
}
