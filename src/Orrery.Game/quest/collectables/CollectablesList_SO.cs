using Orrery.Engine.Core;

namespace Orrery.Game.Quest.Collectables;

/// <summary>
/// The declared names of the named counters, at "CollectablesList". A counter used under another
/// name is reported, as an undeclared checkpoint is, so a misspelt name cannot quietly start a
/// counter of its own.
/// </summary>
public class CollectablesList_SO : DataAsset
{
    public List<string> counters = [];
}
