using Orrery.Engine.Core;
using Orrery.Game.Input;

namespace Orrery.Game.Puzzles.Locks;

public partial class TelescopePuzzle
{
    /// <summary>One ring of planets; rings come in pairs, and a planet pairs with its like on the other ring.</summary>
    public sealed partial class Segment
    {
        /// <summary>The ring that turns.</summary>
        public Transform? transform;

        /// <summary>The planets: a collider-click on an object that also carries the planet's sprite renderer.</summary>
        public OnColliderClick[] itemOnCollider = [];

        /// <summary>One per planet that takes part (runtime).</summary>
        [NonSerialized] public Item[] items = [];

        /// <summary>The other ring of the pair (runtime).</summary>
        [NonSerialized] public Segment? pairedSegment;

        /// <summary>The name the scene gives the segment's field, for log lines (runtime).</summary>
        [NonSerialized] public string fieldName = "";

        /// <summary>True when the ring has planets and every one is paired.</summary>
        public bool Solved => items.Length > 0 && Array.TrueForAll(items, i => i.state == Item.State.Paired);
    }
}
