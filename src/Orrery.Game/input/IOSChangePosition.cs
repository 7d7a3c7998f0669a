using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;

namespace Orrery.Game.Input;

/// <summary>Moves an interface rectangle and rescales a transform for one platform, when <see cref="isIOS"/> is set (a notch that needs room).</summary>
public class IOSChangePosition : Behaviour
{
    public RectTransform? rt;
    public Vector3 newRtPos;
    public Transform? t;
    public Vector3 newTscale;
    public bool isIOS;

    protected override void Start()
    {
        if (isIOS) SetIOSPosition();
    }

    public void SetIOSPosition()
    {
        if (!IsNone(rt)) rt!.AnchoredPosition = new Vector2(newRtPos.x, newRtPos.y);
        if (!IsNone(t)) t!.LocalScale = newTscale;
    }
}
