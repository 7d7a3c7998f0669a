using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;

namespace Orrery.Engine.UI;

/// <summary>
/// Placement of a canvas element as a rectangle inside its parent's rectangle.
///
/// The anchors are fractions of the parent rectangle (equal anchors pin a point, different ones
/// stretch); the pivot is a fraction of this rectangle and is the point the transform sits on;
/// the anchored position is the pivot's offset from the anchor point (the anchors' span
/// interpolated by the pivot); the size is the anchors' span plus <see cref="SizeDelta"/>.
/// Units are those of the canvas, which are screen pixels unless a scaler says otherwise.
///
/// The plain transform stays meaningful: its local position is always the pivot relative to
/// the parent's pivot, so code that moves an element by its transform (a dragged slot following
/// the pointer) and code that sets anchored positions see the same element. Whichever was
/// changed last wins; when the parent's rectangle changes (a resize, the screen size) the
/// anchored position is kept and the transform follows. A change of parent that keeps the
/// world placement keeps it; one that does not keeps the anchored position and size in the
/// new parent. A rectangle whose parent is not a
/// rectangle has a zero-sized parent rectangle at the parent's origin. The root canvas drives
/// its own rectangle to cover the screen.
/// </summary>
public sealed class RectTransform : Transform, ICopyAware
{
    [Serialized] private Vector2 anchorMin = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchorMax = new(0.5f, 0.5f);
    [Serialized] private Vector2 pivot = new(0.5f, 0.5f);
    [Serialized] private Vector2 anchoredPosition;
    [Serialized] private Vector2 sizeDelta = new(100f, 100f);

    // The layout as it was last reconciled with the transform. Scene data and copies write the
    // fields directly; comparing with these tells such writes apart from moves of the transform.
    private Vector2 _syncedAnchorMin = new(0.5f, 0.5f);
    private Vector2 _syncedAnchorMax = new(0.5f, 0.5f);
    private Vector2 _syncedPivot = new(0.5f, 0.5f);
    private Vector2 _syncedAnchoredPosition;
    private Vector2 _syncedSizeDelta = new(100f, 100f);
    private Vector3 _syncedLocal;
    private Rect _syncedParentRect;
    private Rect _syncedRect = new(-50f, -50f, 100f, 100f);
    private Transform? _syncedParent;
    private bool _reconciling;
    private bool _reconciledOnce;

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set => SetLayout(() => anchorMin = value);
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set => SetLayout(() => anchorMax = value);
    }

    /// <summary>Fraction of this rectangle where the transform sits; changing it keeps the anchored position, so the rectangle moves.</summary>
    public Vector2 Pivot
    {
        get => pivot;
        set => SetLayout(() => pivot = value);
    }

    public Vector2 AnchoredPosition
    {
        get
        {
            EnsureLayout();
            return anchoredPosition;
        }
        set => SetLayout(() => anchoredPosition = value);
    }

    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set => SetLayout(() => sizeDelta = value);
    }

    /// <summary>Width and height in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            EnsureLayout();
            return ComputeSize();
        }
    }

    /// <summary>This rectangle in its own local space: the pivot is at (0, 0).</summary>
    public Rect Rect
    {
        get
        {
            EnsureLayout();
            return ComputeLocalRect();
        }
    }

    /// <summary>Corners on screen in design pixels, origin bottom-left, after every scale and turn of the chain.</summary>
    public Quad ScreenQuad
    {
        get
        {
            EnsureLayout();
            return Quad.FromLocalRect(ComputeLocalRect(), LocalToWorldMatrix);
        }
    }

    /// <summary>Axis-aligned screen rectangle covering the element, in design pixels.</summary>
    public Rect ScreenRect => ScreenQuad.Bounds;

    /// <summary>Sets the size along one axis (0 = x, 1 = y) whatever the anchors span.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect?.ComputeSize() ?? Vector2.zero;
        SetLayout(() =>
        {
            if (axis == 0) sizeDelta.x = size - parentSize.x * (anchorMax.x - anchorMin.x);
            else sizeDelta.y = size - parentSize.y * (anchorMax.y - anchorMin.y);
        });
    }

    /// <summary>A screen point (design pixels) in this rectangle's local space, pivot at (0, 0).</summary>
    public Vector2 ScreenToLocalPoint(Vector2 screenPoint)
    {
        EnsureLayout();
        var local = InverseTransformPoint(new Vector3(screenPoint.x, screenPoint.y, Position.z));
        return new Vector2(local.x, local.y);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint)
    {
        var local = ScreenToLocalPoint(screenPoint);
        return ComputeLocalRect().Contains(local);
    }

    // ---- layout ----

    private RectTransform? ParentRect => Parent as RectTransform;

    /// <summary>The root canvas on this object, which sizes this rectangle to the screen.</summary>
    internal Canvas? DrivingCanvas
    {
        get
        {
            var canvas = SceneObject.GetComponent<Canvas>();
            return canvas is not null && canvas.IsRootCanvas ? canvas : null;
        }
    }

    internal Vector2 ComputeSize()
    {
        if (DrivingCanvas is { } canvas) return canvas.CanvasSize;
        var ps = ParentRect?.ComputeSize() ?? Vector2.zero;
        return new Vector2(ps.x * (anchorMax.x - anchorMin.x) + sizeDelta.x, ps.y * (anchorMax.y - anchorMin.y) + sizeDelta.y);
    }

    internal Rect ComputeLocalRect()
    {
        var s = ComputeSize();
        return new Rect(-pivot.x * s.x, -pivot.y * s.y, s.x, s.y);
    }

    /// <summary>The point of the parent's local space the anchored position is measured from.</summary>
    private Vector2 AnchorReference(Rect parentRect)
    {
        var minX = parentRect.x + anchorMin.x * parentRect.width;
        var maxX = parentRect.x + anchorMax.x * parentRect.width;
        var minY = parentRect.y + anchorMin.y * parentRect.height;
        var maxY = parentRect.y + anchorMax.y * parentRect.height;
        return new Vector2(minX + (maxX - minX) * pivot.x, minY + (maxY - minY) * pivot.y);
    }

    private bool FieldsChanged =>
        !Same(anchorMin, _syncedAnchorMin) || !Same(anchorMax, _syncedAnchorMax) || !Same(pivot, _syncedPivot)
        || !Same(anchoredPosition, _syncedAnchoredPosition) || !Same(sizeDelta, _syncedSizeDelta);

    private static bool Same(Vector2 a, Vector2 b) => a.x == b.x && a.y == b.y;

    private static bool Same(Rect a, Rect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

    private void SetLayout(Action change)
    {
        EnsureLayout();
        change();
        Reconcile(placementMoved: false);
    }

    /// <summary>Brings this rectangle and its ancestors' in line with the latest changes, top down.</summary>
    internal void EnsureLayout()
    {
        ParentRect?.EnsureLayout();
        Reconcile(placementMoved: false);
    }

    /// <summary>Reconciles every rectangle of the subtree, switched-off objects included, parents first.</summary>
    internal void EnsureSubtreeLayout()
    {
        EnsureLayout();
        foreach (var obj in SelfAndDescendants(includeInactive: true))
            if (obj.Transform is RectTransform rt && !ReferenceEquals(rt, this)) rt.Reconcile(placementMoved: false);
    }

    protected override void OnPlacementChanged()
    {
        if (_reconciling || !IsAttached) return;
        ParentRect?.EnsureLayout();
        Reconcile(placementMoved: true);
    }

    void ICopyAware.OnCopied(Component original) => Reconcile(placementMoved: false);

    private bool IsAttached
    {
        get
        {
            try { _ = SceneObject; return true; }
            catch (InvalidOperationException) { return false; }
        }
    }

    private void Reconcile(bool placementMoved)
    {
        if (_reconciling) return;
        _reconciling = true;
        try
        {
            var parentRect = ParentRect?.ComputeLocalRect() ?? default;
            var local = LocalPosition;
            var fieldsChanged = FieldsChanged;
            var sameLocal = local.x == _syncedLocal.x && local.y == _syncedLocal.y;
            var newParent = !ReferenceEquals(Parent, _syncedParent);
            // The first time, the placement came from the plain transform this one replaced (or from
            // a copy): it counts unless scene data has already written the fields.
            var localMoved = _reconciledOnce
                ? (placementMoved || !sameLocal) && !(newParent && sameLocal && LeftWorldPlacement())
                : !fieldsChanged;
            var parentChanged = !Same(parentRect, _syncedParentRect) || newParent;

            if (DrivingCanvas is { } canvas) PlaceAsScreenCanvas(canvas);
            else if (localMoved && !fieldsChanged) anchoredPosition = new Vector2(local.x, local.y) - AnchorReference(parentRect);
            else if (fieldsChanged || parentChanged)
            {
                var p = AnchorReference(parentRect) + anchoredPosition;
                if (p.x != local.x || p.y != local.y) LocalPosition = new Vector3(p.x, p.y, local.z);
            }

            var rect = ComputeLocalRect();
            var rectChanged = !Same(rect, _syncedRect);
            _syncedAnchorMin = anchorMin;
            _syncedAnchorMax = anchorMax;
            _syncedPivot = pivot;
            _syncedAnchoredPosition = anchoredPosition;
            _syncedSizeDelta = sizeDelta;
            _syncedLocal = LocalPosition;
            _syncedParentRect = parentRect;
            _syncedParent = Parent;
            _syncedRect = rect;
            _reconciledOnce = true;

            if (rectChanged)
                foreach (var child in children.ToArray())
                    if (child is RectTransform rt) rt.Reconcile(placementMoved: false);
        }
        finally
        {
            _reconciling = false;
        }
    }

    /// <summary>
    /// After a change of parent that kept the local position: true when that moved the element
    /// in the world, i.e. the move was made without keeping the world placement. The element then
    /// keeps its anchored position and size in the new parent, as copies placed under a parent expect.
    /// </summary>
    private bool LeftWorldPlacement()
    {
        // A parent whose transform was replaced by a rectangle is the same parent: nothing moved.
        if (_syncedParent is not null && _syncedParent.IsDestroyed) return false;
        var before = _syncedParent is null ? _syncedLocal : _syncedParent.TransformPoint(_syncedLocal);
        var now = Position;
        return MathF.Abs(before.x - now.x) > 1e-3f || MathF.Abs(before.y - now.y) > 1e-3f;
    }

    /// <summary>The root canvas covers the screen: its pivot sits on the pivot's screen point and it is scaled by the canvas scale.</summary>
    private void PlaceAsScreenCanvas(Canvas canvas)
    {
        var s = canvas.ScaleFactor;
        var ps = Parent?.LossyScale ?? Vector3.one;
        var scale = new Vector3(ps.x == 0f ? s : s / ps.x, ps.y == 0f ? s : s / ps.y, LocalScale.z);
        if (LocalScale != scale) LocalScale = scale;
        var wanted = new Vector3(pivot.x * Screen.Width, pivot.y * Screen.Height, Position.z);
        if (Position != wanted) Position = wanted;
    }
}
