using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Locks;

public partial class CoffeTable
{
    /// <summary>A marked spot of the table: how many arrows point at its centre, shown as a digit.</summary>
    public sealed class Counter
    {
        /// <summary>The spot the arrows must point at.</summary>
        public Transform? center;

        /// <summary>Shows the count as one of the table's digit pictures.</summary>
        public SpriteRenderer? digitSR;

        public int requiredCount;

        [NonSerialized]
        public int count;
    }
}
