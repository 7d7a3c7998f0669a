using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;

namespace Orrery.Game.Hints;

/// <summary>Places a world-space hint button in the top right corner of the main camera's view.</summary>
public class HintButton : Behaviour
{
    public static readonly Vector2 ViewportPosition = new(0.93f, 0.89f);
    public const float DistanceFromCamera = 5f;
    public const float ButtonScale = 0.8f;

    protected override void Start()
    {
        var camera = Camera.Main;
        if (camera is not null)
            Transform.Position = camera.ViewportToWorldPoint(new Vector3(ViewportPosition.x, ViewportPosition.y, DistanceFromCamera));
        Transform.LocalScale = new Vector3(ButtonScale, ButtonScale, ButtonScale);
    }
}
