using Orrery.Engine.Core;

namespace Orrery.Engine.Rendering;

/// <summary>One drawable of a frame: a sprite renderer or a particle emitter, with its sort key and the masks over it.</summary>
public readonly struct RenderItem
{
    internal RenderItem(Behaviour renderer, int layer, int order, float z, IReadOnlyList<SpriteMask> masks)
    {
        Renderer = renderer;
        SortingLayerIndex = layer;
        SortingOrder = order;
        Z = z;
        Masks = masks;
    }

    public Behaviour Renderer { get; }

    public SpriteRenderer? SpriteRenderer => Renderer as SpriteRenderer;
    public ParticleEmitter? Emitter => Renderer as ParticleEmitter;

    public int SortingLayerIndex { get; }
    public int SortingOrder { get; }

    /// <summary>World depth; farther (larger) is drawn first.</summary>
    public float Z { get; }

    /// <summary>How the renderer meets masks; particles never interact with them.</summary>
    public SpriteMaskInteraction MaskInteraction => SpriteRenderer?.maskInteraction ?? SpriteMaskInteraction.None;

    /// <summary>The effective masks whose range covers this item; empty when it does not interact with masks.</summary>
    public IReadOnlyList<SpriteMask> Masks { get; }
}
