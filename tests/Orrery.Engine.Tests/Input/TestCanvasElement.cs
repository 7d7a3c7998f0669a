using Orrery.Engine.Core;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Engine.Tests.Input;

/// <summary>A canvas element stand-in: a screen rectangle with a draw order.</summary>
public class TestCanvasElement : Behaviour, IUiHitTarget
{
    public Rect screenRect;
    public int drawOrder;
    public bool hitTesting = true;

    public bool IsHitTestable => hitTesting && IsActiveAndEnabled;
    public bool ContainsScreenPoint(Vector2 screenPoint) => screenRect.Contains(screenPoint);
    public int DrawOrder => drawOrder;
}
