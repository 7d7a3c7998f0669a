using Orrery.Engine.Core;

namespace Orrery.Game.Flow;

/// <summary>Opens the listing of the maker's games; the link is the setting <see cref="StoreLinks.moreGamesUrl"/>.</summary>
public class MoreGamesButton : Behaviour
{
    public void OnClick() => StoreLinks.Open(StoreLinks.Load(this)?.moreGamesUrl, nameof(StoreLinks.moreGamesUrl), this);
}
