using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Resources;

namespace Orrery.Game.Flow;

/// <summary>
/// The links of the menu's rate and more-games buttons, a data asset at <see cref="ResourcePath"/>
/// so they can change without touching the code. The platform opens only https links.
/// </summary>
public class StoreLinks : DataAsset
{
    public const string ResourcePath = "StoreLinks";

    /// <summary>The game's own page, where a player can rate it.</summary>
    public string rateUrl = "";

    /// <summary>The maker's other games.</summary>
    public string moreGamesUrl = "";

    /// <summary>The shipped links, or none (with an error) when the asset is missing.</summary>
    public static StoreLinks? Load(object? context)
    {
        var links = Assets.Load<StoreLinks>(ResourcePath);
        if (links is null) Log.Error($"The store links '{ResourcePath}' are missing; the button opens nothing", context);
        return links;
    }

    /// <summary>Asks the platform to open the link; an empty setting is reported and opens nothing.</summary>
    public static void Open(string? url, string setting, object? context)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Error($"The store link '{setting}' is not set in '{ResourcePath}'", context);
            return;
        }
        Application.OpenUrl(url);
    }
}
