using Orrery.Engine.Core;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.Tests.Input;

/// <summary>A renderer stand-in that only has a place in the draw order.</summary>
public class TestSortedRenderer : Behaviour, ISortedRenderer
{
    public int sortingLayer;
    public int sortingOrder;

    public int SortingLayerIndex => sortingLayer;
    public int SortingOrder => sortingOrder;
}
