using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Locks;

public partial class MemoryPuzzle
{
    /// <summary>One tile of the board: which side it is on, what it shows and which planet it holds now.</summary>
    public sealed class MemoryItem
    {
        public enum State
        {
            /// <summary>Face down, not marked.</summary>
            off = 0,
            /// <summary>Face up, shown but not yet paired.</summary>
            on = 1,
            /// <summary>Face down and marked.</summary>
            selected = 2,
            /// <summary>Face up, matched with its partner.</summary>
            paired = 3,
        }

        public State state = State.on;
        public bool isLeft;
        public SpriteRenderer spriteRenderer = null!;

        /// <summary>The planet the tile holds now; a shuffle changes it, the picture follows at the next flip.</summary>
        public Sprite? planetSprite;

        /// <summary>
        /// The planet by name (its picture's file name without extension): the identity a clue can
        /// name, because a reshuffle moves planets between tiles but never renames them.
        /// </summary>
        public string PlanetName => planetSprite?.Name ?? "";

        /// <summary>The tile's scene object (the one the player taps).</summary>
        public SceneObject Tile => spriteRenderer.SceneObject;

        internal Action? tapListener;
    }
}
