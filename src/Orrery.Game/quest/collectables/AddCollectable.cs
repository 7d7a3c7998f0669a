using Orrery.Engine.Core;

namespace Orrery.Game.Quest.Collectables;

/// <summary>Adds to a named counter when a scene event calls <see cref="AddCollectables"/>.</summary>
public class AddCollectable : Behaviour
{
    public string key = "";
    public int count = 1;

    public void AddCollectables() => CollectablesManager.Add(key, count, this);
}
