/*
 * Remembers the selected book and moves a marker onto it; `OnBookClick` reads `book` to choose
 * between deselecting, selecting and swapping.
 */
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Puzzles.Mechanisms;

public partial class Bookcase
{
    /// <summary>The selection: a marker over the selected book.</summary>
    public sealed class Highlight(SceneObject? sceneObject)
    {
        public SceneObject? sceneObject = sceneObject;

        public Book? book;

        public void HighlightBook(Book target)
        {
            // Stored before the checks, so selection works even without a marker object.
            book = target;
            if (EngineObject.IsNone(sceneObject) || EngineObject.IsNone(target.transform)) return;
            var at = target.transform!.Position;
            var own = sceneObject!.Transform.Position;
            // The marker keeps its own z, so its depth doesn't follow the book's.
            sceneObject.Transform.Position = new Vector3(at.x, at.y, own.z);
            sceneObject.SetActive(true);
        }

        public void Hide()
        {
            book = null;
            if (!EngineObject.IsNone(sceneObject)) sceneObject!.SetActive(false);
        }
    }
}
