using Orrery.Engine.Core;

namespace Orrery.Game.Input;

/// <summary>The depth order <see cref="SetAllZPositionsByScript"/> gives its object: z becomes minus <see cref="sortingOrder"/>.</summary>
public class SetZPosition : Behaviour
{
    public int sortingOrder;
}
