using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Mechanisms;

public partial class Bookcase
{
    /// <summary>A book on a shelf: its sign, its object, its row and the place it stands in.</summary>
    public sealed class Book
    {
        /// <summary>The first sprite renderer in the book's first child; its sprite is the book's sign.</summary>
        public SpriteRenderer? signSpriteRenderer;

        public Transform? transform;

        public bool isTop;

        /// <summary>The world point of the place the book stands in; traded when two books swap.</summary>
        public Vector3 position;

        /// <summary>
        /// The same place in the bookcase's own space, traded with <see cref="position"/>: the bookcase
        /// works <see cref="position"/> out again from it when it has been moved or scaled.
        /// </summary>
        public Vector3 place;

        public Sprite? Sign => EngineObject.IsNone(signSpriteRenderer) ? null : signSpriteRenderer!.sprite;

        public void ResetTransform()
        {
            if (EngineObject.IsNone(transform)) return;
            transform!.LocalScale = Vector3.one;
            transform.Position = position;
        }
    }
}
