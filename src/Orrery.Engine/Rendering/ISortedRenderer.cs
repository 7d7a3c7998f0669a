namespace Orrery.Engine.Rendering;

/// <summary>
/// A world renderer's place in the draw order: sorting layer, then order within the layer,
/// then nearer depth (smaller z) on top. World pointer hits prefer the renderer drawn on top.
/// </summary>
public interface ISortedRenderer
{
    int SortingLayerIndex { get; }
    int SortingOrder { get; }
}
