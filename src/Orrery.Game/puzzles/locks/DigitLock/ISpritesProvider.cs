using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>An ordered set of pictures a roller cycles through; the index of a picture is its value.</summary>
public interface ISpritesProvider
{
    IReadOnlyList<Sprite> Sprites { get; }
}
