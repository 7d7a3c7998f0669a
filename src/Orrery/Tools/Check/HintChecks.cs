using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Game.Hints;

namespace Orrery.Tools.Check;

/// <summary>
/// Coins against priced hints: the coins a player can find (every coin giver placed in a room, and
/// calls that add coins) should pay for the hints sold for coins, and in build-list order, so that
/// the coins found up to a room pay for the priced hints up to it.
/// </summary>
internal sealed class HintChecks(LoadedContent content, List<Finding> findings)
{
    /// <summary>Methods that add coins when an event list calls them with a number (<c>AddCoins.Add</c>).</summary>
    private static readonly string[] AddMethods = ["Add", "AddCoins"];

    public void Run()
    {
        var found = 0;
        var priced = 0;
        var pricedHints = 0;
        (Hint Hint, LoadedFile File)? first = null;
        var rooms = content.BuildList.Select(name => content.Scenes.FirstOrDefault(f => f.Name == name)).OfType<LoadedFile>();
        var warnedRoom = false;
        foreach (var file in rooms)
        {
            foreach (var component in file.Components)
            {
                if (component is Hint { IsPriced: true } hint)
                {
                    priced += hint.Price;
                    pricedHints++;
                    first ??= (hint, file);
                }
                if (component is ICoinGiver giver) found += giver.CoinsGiven;
                foreach (var v in LoadedContent.Values(component))
                    if (v.Value is PersistentCall { StaticArgument: int coins } call && coins > 0 && AddsCoins(call)) found += coins;
            }
            if (!warnedRoom && priced > found && first is { } f)
            {
                warnedRoom = true;
                findings.Add(Finding.At(CheckCodes.CoinsDoNotCoverHints, Severity.Warning,
                    $"by the end of '{file.Name}' the rooms give {found} coin{(found == 1 ? "" : "s")}, but their {pricedHints} priced hint{(pricedHints == 1 ? "" : "s")} cost {priced}",
                    content.Where(f.Hint, "price") ?? content.Where(f.Hint), f.File.File, LoadedContent.PathOf(f.Hint.SceneObject), "Hint.price"));
            }
        }
    }

    private static bool AddsCoins(PersistentCall call) =>
        Array.IndexOf(AddMethods, call.MethodName) >= 0 && call.Target is not null && call.Target.GetType().Name.Contains("Coin", StringComparison.Ordinal)
        && call.Target is not ICoinGiver;
}
