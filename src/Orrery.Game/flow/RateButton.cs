using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>Opens the game's page, where it can be rated; the link is the setting <see cref="StoreLinks.rateUrl"/>.</summary>
public class RateButton : Behaviour
{
    public void OnClick() => StoreLinks.Open(StoreLinks.Load(this)?.rateUrl, nameof(StoreLinks.rateUrl), this);
}
