using Orrery.Engine.Cameras;
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Maths;
using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Util;

namespace Orrery.Game.Input;

/// <summary>
/// Describes the part of the screen where the room can be seen, as an interface rectangle per
/// layout: one while the inventory bar is shown, one while it is hidden. Fitting boxes
/// (<see cref="FittingBoxActivator"/>) scale and centre the room into the active one.
/// Canvas coordinates here are canvas units measured from the centre of the parent canvas.
/// </summary>
public class FittingScreenInfo : KestrelScript, PersistSceneObject.IOnPersistInitHandler
{
    /// <summary>A layout and the rectangle that marks the visible play area in it.</summary>
    public sealed class Preset
    {
        public enum Type
        {
            InventoryOn = 0,
            InventoryOff = 1,
        }

        public Type type;
        public RectTransform? infoRt;
    }

    private static readonly WorldScoped<FittingScreenInfo> Recorded = new();

    public List<Preset> presets =
    [
        new Preset { type = Preset.Type.InventoryOff },
        new Preset { type = Preset.Type.InventoryOn },
    ];

    public EventList onPresetChanged = new();

    private Preset? _activePreset;
    private SceneObject? _bar;

    /// <summary>The screen info of this run, if the interface has one.</summary>
    public static FittingScreenInfo? inst
    {
        get
        {
            var v = Recorded.Value;
            return IsNone(v) ? null : v;
        }
        private set => Recorded.Value = value;
    }

    /// <summary>The layout in use; writing another one runs <see cref="onPresetChanged"/>.</summary>
    public Preset? AcitvePreset
    {
        get => _activePreset;
        set
        {
            if (ReferenceEquals(_activePreset, value)) return;
            _activePreset = value;
            onPresetChanged.Invoke();
        }
    }

    public void OnPersistInit(PersistSceneObject persist) => Become();

    protected override void Awake()
    {
        // A scene can carry a screen info of its own, outside the persistent interface.
        if (inst is null) Become();
    }

    private void Become()
    {
        inst = this;
        UpdatePreset();
    }

    /// <summary>Picks the layout for the inventory bar's visibility; a layout without a preset keeps the current one.</summary>
    public void UpdatePreset()
    {
        var wanted = IsBarShown() ? Preset.Type.InventoryOn : Preset.Type.InventoryOff;
        if (_activePreset is not null && _activePreset.type == wanted) return;
        // Asked every frame: a plain loop, no query to allocate.
        foreach (var preset in presets)
        {
            if (preset is null || preset.type != wanted) continue;
            AcitvePreset = preset;
            return;
        }
    }

    private bool IsBarShown()
    {
        // Kept once found: a switched-off bar can no longer be found.
        if (IsNone(_bar)) _bar = DisableInventoryWhenActive.FindInventoryBar();
        return !IsNone(_bar) && _bar!.ActiveInHierarchy;
    }

    private RectTransform? Canvas => thisTransform.Parent as RectTransform;

    private RectTransform? ActiveRect => _activePreset?.infoRt is { } rt && !IsNone(rt) ? rt : null;

    public float CanvWid => Canvas?.Size.x ?? Screen.Width;

    public float CanvHei => Canvas?.Size.y ?? Screen.Height;

    public float VisWidth => ActiveRect?.Size.x ?? CanvWid;

    public float VisHeight => ActiveRect?.Size.y ?? CanvHei;

    /// <summary>Centre of the active rectangle from the canvas centre (its anchored position when it is anchored at the centre).</summary>
    public float VisMiddleX => VisMiddle.x;

    public float VisMiddleY => VisMiddle.y;

    public float VisMinX => VisMiddleX - VisWidth / 2f;
    public float VisMaxX => VisMiddleX + VisWidth / 2f;
    public float VisMinY => VisMiddleY - VisHeight / 2f;
    public float VisMaxY => VisMiddleY + VisHeight / 2f;

    private Vector2 VisMiddle
    {
        get
        {
            if (ActiveRect is not { } rt || Canvas is not { } canvas) return Vector2.zero;
            // Both rectangles in the canvas's own units, whatever the anchors and pivots.
            var r = rt.Rect;
            var centre = canvas.InverseTransformPoint(rt.TransformPoint(new Vector3(r.x + r.width / 2f, r.y + r.height / 2f, 0f)));
            var c = canvas.Rect;
            return new Vector2(centre.x - (c.x + c.width / 2f), centre.y - (c.y + c.height / 2f));
        }
    }

    public Vector3 CanvasToWorld(Camera cam, Vector3 p) =>
        cam.ViewportToWorldPoint(new Vector3((p.x + CanvWid / 2f) / CanvWid, (p.y + CanvHei / 2f) / CanvHei, p.z));

    public Vector3 WorldToCanvas(Camera cam, Vector3 p)
    {
        var v = cam.WorldToViewportPoint(p);
        return new Vector3(v.x * CanvWid - CanvWid / 2f, v.y * CanvHei - CanvHei / 2f, v.z);
    }

    /// <summary>The visible play area in world units.</summary>
    public Rect RectInWorldSpace(Camera cam)
    {
        var c = VisMiddle;
        var w = VisWidth;
        var h = VisHeight;
        var lowerLeft = CanvasToWorld(cam, new Vector3(c.x - w / 2f, c.y - h / 2f, 0f));
        var upperRight = CanvasToWorld(cam, new Vector3(c.x + w / 2f, c.y + h / 2f, 0f));
        return new Rect(lowerLeft.x, lowerLeft.y, upperRight.x - lowerLeft.x, upperRight.y - lowerLeft.y);
    }

    /// <summary>The visible play area in an object's local units (its size divided by the object's world scale).</summary>
    public Rect RectInLocalSpace(Camera cam, Transform t)
    {
        var world = RectInWorldSpace(cam);
        var scale = t.LossyScale;
        var corner = t.InverseTransformPoint(new Vector3(world.x, world.y, t.Position.z));
        return new Rect(corner.x, corner.y, scale.x == 0f ? 0f : world.width / scale.x, scale.y == 0f ? 0f : world.height / scale.y);
    }
}
