using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Input;

/// <summary>
/// Pins its object to one edge of the main camera's view (a lamp that always hangs from the top
/// of the screen); the other coordinates stay where the object was first placed. Follows the
/// screen when it changes shape.
/// </summary>
public class AttachToScreenEdge : Behaviour
{
    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    public Edge edge;

    private Vector3? _defaultPosition;
    private (int, int) _screen;

    /// <summary>The world position the object had when first asked.</summary>
    public Vector3 DefaultPosition
    {
        get
        {
            _defaultPosition ??= Transform.Position;
            return _defaultPosition.Value;
        }
        set => _defaultPosition = value;
    }

    protected override void OnEnable() => Refresh();

    protected override void LateUpdate()
    {
        if (_screen != (Screen.Width, Screen.Height)) Refresh();
    }

    public void Refresh()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var p = DefaultPosition;
        switch (edge)
        {
            case Edge.Left: p.x = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)).x; break;
            case Edge.Right: p.x = cam.ViewportToWorldPoint(new Vector3(1f, 0f, 0f)).x; break;
            case Edge.Top: p.y = cam.ViewportToWorldPoint(new Vector3(0f, 1f, 0f)).y; break;
            case Edge.Bottom: p.y = cam.ViewportToWorldPoint(new Vector3(0f, 0f, 0f)).y; break;
            default: throw new NotImplementedException("Edge " + edge);
        }
        Transform.Position = p;
        _screen = (Screen.Width, Screen.Height);
    }
}
