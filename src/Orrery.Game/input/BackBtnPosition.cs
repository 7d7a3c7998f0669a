using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Game.Util;

namespace Orrery.Game.Input;

/// <summary>
/// Keeps a close-up's back button in its place on screen, low on the left or the right whatever
/// the screen's shape, and at its recorded size in the world whatever the scale of its parents
/// (a close-up that was fitted to the screen). Checks twice a second, in real time.
/// </summary>
public class BackBtnPosition : KestrelScript
{
    public enum BtnPosition
    {
        Left = 0,
        Right = 1,
    }

    public const float CheckEach = 0.5f;

    /// <summary>Distance in front of the camera the viewport point is taken at.</summary>
    public const float CameraDistance = 5f;

    public static readonly Vector2 LeftViewportPoint = new(0.07f, 0.11f);
    public static readonly Vector2 RightViewportPoint = new(0.77f, 0.11f);

    public BtnPosition btnPostion;
    public bool usePredefinedZ;
    public float predefinedZ = -100f;
    [NonSerialized] public Vector3 lastWorldPos;
    public Vector3 origScale = new(-1f, -1f, -1f);
    [NonSerialized] public float lastCheck;

    private static readonly Vector3 NotRecorded = new(-1f, -1f, -1f);

    protected override void OnEnable() => CheckPos();

    protected override void Update()
    {
        if (Time.UnscaledTime - lastCheck < CheckEach) return;
        lastCheck = Time.UnscaledTime;
        CheckPos();
    }

    public void CheckPos()
    {
        if (origScale == NotRecorded) origScale = thisTransform.LocalScale;
        SetPos();
        SetScale();
        lastWorldPos = thisTransform.Position;
    }

    public void SetPos()
    {
        var cam = Camera.Main;
        if (cam is null) return;
        var v = btnPostion switch
        {
            BtnPosition.Left => LeftViewportPoint,
            BtnPosition.Right => RightViewportPoint,
            _ => throw new NotImplementedException("BtnPosition " + btnPostion),
        };
        var world = cam.ViewportToWorldPoint(new Vector3(v.x, v.y, CameraDistance));
        var z = usePredefinedZ ? predefinedZ : thisTransform.Position.z;
        thisTransform.Position = new Vector3(world.x, world.y, z);
    }

    public void SetScale()
    {
        var t = thisTransform;
        var local = t.LocalScale;
        var world = t.LossyScale;
        if (world.x == 0f || world.y == 0f) return;
        t.LocalScale = new Vector3(local.x / world.x * origScale.x, local.y / world.y * origScale.y, origScale.z);
    }
}
