using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Game.Util;

namespace Orrery.Game.Puzzles.Mechanisms;

/// <summary>
/// One tile of the pyramid: it turns about its vertical axis (one face at 0°, the other at 180°)
/// and hands the pointer's press, slide and release on to its board. One finger draws at a time.
/// </summary>
public class Pyramid_Part : Behaviour, IPointerDownHandler, IPointerEnterHandler, IPointerUpHandler
{
    public const int INVALID_POINTER_ID = int.MinValue;

    /// <summary>The finger drawing a path, shared by every tile.</summary>
    public static int pointerId = INVALID_POINTER_ID;

    /// <summary>Grid cell, given by the board.</summary>
    [NonSerialized] public Vector2Int pos;

    /// <summary>The highlight images: every "Selection" under the tile's "Container".</summary>
    [NonSerialized] public SpriteRenderer[] selection = [];

    [NonSerialized] public Transform? container;

    /// <summary>The board that laid this tile out.</summary>
    [NonSerialized] public Pyramid? board;

    private bool _found;

    /// <summary>The tile's turn about its vertical axis, in [0, 360); writing sets the rotation to (0, value, 0).</summary>
    public float Angle
    {
        get => KestrelUtils.RollValueF(Transform.LocalEulerAngles.y, 0f, 360f);
        set => Transform.LocalEulerAngles = new Vector3(0f, KestrelUtils.RollValueF(value, 0f, 360f), 0f);
    }

    /// <summary>True while a highlight image is shown.</summary>
    public bool IsSelected => selection.Any(s => s.Enabled);

    /// <summary>The colour of the highlight images.</summary>
    public Color SelectionColor => selection.Length > 0 ? selection[0].color : Color.white;

    protected override void Awake() => FindSelection();

    protected override void OnDisable() => pointerId = INVALID_POINTER_ID;

    public void FindSelection()
    {
        if (_found) return;
        _found = true;
        container = Transform.Find("Container");
        if (container is null)
        {
            Log.Warning("Pyramid_Part: the tile has no child 'Container'; it shows no highlight", this);
            return;
        }
        var found = new List<SpriteRenderer>();
        Collect(container, found);
        selection = [.. found];
        SetSelection(false, Color.white);
    }

    private static void Collect(Transform parent, List<SpriteRenderer> found)
    {
        foreach (var child in parent.Children)
        {
            if (child.Name == "Selection" && child.SceneObject.GetComponent<SpriteRenderer>() is { } renderer) found.Add(renderer);
            Collect(child, found);
        }
    }

    public void SetSelection(bool value, Color color)
    {
        foreach (var s in selection)
        {
            s.color = color;
            s.Enabled = value;
        }
    }

    public void SetSelectionColor(Color color)
    {
        foreach (var s in selection) s.color = color;
    }

    public void SetSelection(bool value)
    {
        foreach (var s in selection) s.Enabled = value;
    }

    private Pyramid? Board => !IsNone(board) ? board : Pyramid.Instance;

    public void OnPointerDown(PointerEventData e)
    {
        if (pointerId != INVALID_POINTER_ID) return;
        pointerId = e.PointerId;
        Board?.OnPointerDown(this);
    }

    public void OnPointerEnter(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        Board?.OnPointerEnter(this);
    }

    public void OnPointerUp(PointerEventData e)
    {
        if (e.PointerId != pointerId) return;
        Board?.OnPointerUp(this);
        pointerId = INVALID_POINTER_ID;
    }
}
