using Orrery.Engine.Core;
using Orrery.Game.Hints;

namespace Orrery.Game.Quest.Collectables;

/// <summary>Adds to the coin balance when a scene event calls <see cref="Add"/>; the balance never goes below 0.</summary>
public class AddCoins : Behaviour
{
    public void Add(int value) => HintSystem.inst.AddCoins(value, this);
}
