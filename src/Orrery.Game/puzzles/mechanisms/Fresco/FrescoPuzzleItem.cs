using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>One tile of the fresco. Its type names the slot it belongs in; it starts in <see cref="initialSwap"/> when nothing is stored.</summary>
public class FrescoPuzzleItem : Behaviour
{
    public FrescoPuzzle.ItemType type;

    /// <summary>The slot the tile starts in on a first visit.</summary>
    public FrescoPuzzle.ItemType initialSwap;

    /// <summary>Its home: the local position it has in the scene data.</summary>
    [NonSerialized] public Vector3 rightPosition;

    private SpriteRenderer? _spriteRenderer;

    public SpriteRenderer? SpriteRenderer
    {
        get
        {
            if (IsNone(_spriteRenderer)) _spriteRenderer = GetComponent<SpriteRenderer>();
            return IsNone(_spriteRenderer) ? null : _spriteRenderer;
        }
    }

    public bool IsAtHome => Transform.LocalPosition == rightPosition;
}
