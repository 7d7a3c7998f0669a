using Orrery.Engine.Core;
using Orrery.Engine.Events;

namespace Orrery.Game.Puzzles.Locks;

public partial class CoffeTableSolveAnimCtrl
{
    /// <summary>One step of the scripted turn: these arrows, all at once, onto this target.</summary>
    public sealed class AnimationStep
    {
        public Transform?[] arrows = [];
        public Transform? target;
        public EventList onStart = new();
    }
}
