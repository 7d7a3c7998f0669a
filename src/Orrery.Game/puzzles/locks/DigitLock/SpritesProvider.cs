using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>Pictures of its own for one roller: a roller that carries this shows these instead of its window's digits.</summary>
public class SpritesProvider : Behaviour, ISpritesProvider
{
    public List<Sprite> sprites = [];

    public IReadOnlyList<Sprite> Sprites => sprites;
}
