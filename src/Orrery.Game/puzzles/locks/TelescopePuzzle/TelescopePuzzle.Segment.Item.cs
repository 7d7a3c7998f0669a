using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Locks;

public partial class TelescopePuzzle
{
    public sealed partial class Segment
    {
        /// <summary>One planet of a ring: its picture, and whether it is seen and can be tapped now.</summary>
        public sealed class Item
        {
            public enum State
            {
                /// <summary>Visible, not tappable.</summary>
                On = 0,
                /// <summary>Hidden, tappable.</summary>
                Off = 1,
                /// <summary>Hidden, not tappable.</summary>
                Blocked = 2,
                /// <summary>Visible for good: matched with its partner.</summary>
                Paired = 3,
                /// <summary>Visible: tapped, waiting for its partner.</summary>
                Selected = 4,
            }

            public State state = State.On;

            /// <summary>The picture the planet shows as designed.</summary>
            public Sprite? planetSprite;

            public SpriteRenderer spriteRenderer = null!;

            /// <summary>The planet by name: its picture's file name without extension.</summary>
            public string PlanetName => planetSprite?.Name ?? "";

            internal Action? tapListener;

            public void Show(bool force) => Set(true, State.On, force);

            public void Hide(bool force) => Set(false, State.Off, force);

            public void Block(bool force) => Set(false, State.Blocked, force);

            private void Set(bool visible, State to, bool force)
            {
                if (!force && state == State.Paired) return;
                spriteRenderer.Enabled = visible;
                state = to;
            }
        }
    }
}
