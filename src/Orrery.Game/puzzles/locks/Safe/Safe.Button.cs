using Orrery.Engine.Core;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Game.Input;

namespace Orrery.Game.Puzzles.Locks;

public partial class Safe
{
    /// <summary>One button of the safe, made from its trigger when the safe initialises.</summary>
    public sealed class Button
    {
        public Transform? transform;
        public Collider2D? collider;
        public OnColliderClick? trigger;

        /// <summary>The renderer of the button's first child: the symbol on it, none for an empty button.</summary>
        public SpriteRenderer? characterSR;

        /// <summary>The symbol the button shows in the designed scene.</summary>
        public Sprite? requiredSprite;

        /// <summary>The ring around the button, in ray order.</summary>
        public List<Button> neighbours = [];
    }
}
