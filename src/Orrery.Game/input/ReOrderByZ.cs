using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Rendering;

namespace Orrery.Game.Input;

/// <summary>Design-time aid: draws the sprites below this object by hierarchy alone, through depth, with every sorting order at zero.</summary>
public class ReOrderByZ : Behaviour
{
    public void Reorder()
    {
        var renderers = GetComponentsInChildren<SpriteRenderer>(true);
        // The last in the hierarchy gets z 0, the one before it -1, and so on. Parents are placed
        // before their children, so moving a parent cannot carry off a child already placed.
        var n = renderers.Count;
        for (var k = 0; k < n; k++)
        {
            renderers[k].sortingOrder = 0;
            SetAllZPositionsByOrderInLayer.SetZ(renderers[k].Transform, -(n - 1 - k));
        }
        Log.Info("Reordering finish.", this);
    }
}
