using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Game.Util;

namespace Orrery.Game.Input;

/// <summary>
/// Scales and centres its object so that the box of its 3D box collider (the part of the room
/// that must be seen) fits the visible play area of <see cref="FittingScreenInfo"/>, aspect kept.
/// Fits when enabled, when the layout changes (the inventory bar shown or hidden), when the
/// screen changes shape, and every <see cref="fitEach"/> seconds.
/// </summary>
public class FittingBoxActivator : KestrelScript
{
    public enum FittingStrategy
    {
        /// <summary>Centred by the box along the axis that limits the fit, by the object's pivot along the other.</summary>
        Deffault = 0,

        /// <summary>The box's centre always goes to the centre of the visible area.</summary>
        AlwaysCentering = 1,
    }

    /// <summary>Seconds of real time between two scheduled fits.</summary>
    public float fitEach = 0.5f;

    public FittingStrategy fitStrategy = FittingStrategy.Deffault;
    public EventList onFit = new();

    /// <summary>Design-time drawing switches; the game draws nothing for them.</summary>
    public bool drawColliderEdges;
    public bool drawColliderCenter;

    public Camera? mainCamera;

    [NonSerialized] public bool initialized;
    [NonSerialized] public float lastFit;

    private FittingScreenInfo? _subscribedTo;
    private (int, int) _fittedScreen;
    private bool _reportedNoBox;

    protected override void OnEnable()
    {
        if (IsNone(mainCamera)) mainCamera = Camera.Main;
        FitSelf();
    }

    protected override void FixedUpdate()
    {
        if (Time.UnscaledTime - lastFit <= fitEach) return;
        lastFit = Time.UnscaledTime;
        FitSelf();
    }

    protected override void Update()
    {
        FittingScreenInfo.inst?.UpdatePreset();
        // Physics steps stop with game time; a window resized while a panel holds the game still
        // must not leave the room misplaced behind it.
        if (_fittedScreen != (Screen.Width, Screen.Height)) FitSelf();
    }

    protected override void OnDestroy()
    {
        if (_subscribedTo is not null) _subscribedTo.onPresetChanged.RemoveListener(FitSelf);
        _subscribedTo = null;
    }

    /// <summary>Subscribes to layout changes of the screen info, once.</summary>
    public void Initialize()
    {
        if (initialized) return;
        var info = FittingScreenInfo.inst;
        if (info is null) return;
        info.onPresetChanged.AddListener(FitSelf);
        _subscribedTo = info;
        initialized = true;
    }

    public void FitSelf()
    {
        var info = FittingScreenInfo.inst;
        if (info is null) return;
        Initialize();
        if (IsNone(mainCamera)) mainCamera = Camera.Main;
        if (mainCamera is not { } cam || IsNone(cam)) return;
        if (thisBox is not { } box)
        {
            if (!_reportedNoBox) Log.Warning("FittingBoxActivator needs a BoxCollider that frames what to fit", this);
            _reportedNoBox = true;
            return;
        }
        var size = box.size;
        if (size.x <= 0f || size.y <= 0f) return;

        var t = thisTransform;
        var r = info.RectInLocalSpace(cam, t);
        var ratio = Divide(new Vector3(r.width, r.height, 1f), new Vector3(size.x, size.y, 1f));
        var m = MathF.Min(ratio.x, ratio.y);
        if (m > 0f && float.IsFinite(m)) t.LocalScale = Multiply(t.LocalScale, new Vector3(m, m, 1f));

        var target = info.CanvasToWorld(cam, new Vector3(info.VisMiddleX, info.VisMiddleY, 0f));
        var scale = t.LossyScale;
        var centre = box.center;
        if (fitStrategy == FittingStrategy.AlwaysCentering)
        {
            target.x -= centre.x * scale.x;
            target.y -= centre.y * scale.y;
        }
        else if (fitStrategy == FittingStrategy.Deffault)
        {
            if (ratio.x != m) target.y -= scale.y * centre.y;
            else target.x -= scale.x * centre.x;
        }
        else throw new NotImplementedException("FittingStrategy " + fitStrategy);

        var wanted = new Vector3(target.x, target.y, t.Position.z);
        if (t.Position != wanted) t.Position = wanted;
        _fittedScreen = (Screen.Width, Screen.Height);
        onFit.Invoke();
    }

    public static Vector3 Divide(Vector3 a, Vector3 b) => new(a.x / b.x, a.y / b.y, a.z / b.z);

    public static Vector3 Multiply(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);
}
