using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;

namespace Orrery.Game.Input;

/// <summary>
/// A rectangular frame drawn round a screen rectangle on the canvas it sits on: a bright line
/// inside a dark outline, so it stands out on light and dark pictures alike, with an optional
/// mark in the middle. Its object should cover the whole canvas; the bars and the mark are its
/// children, made when it first draws. Nothing of it takes a tap.
/// </summary>
public class FocusFrame : Behaviour
{
    public Color color = new(0.95f, 0.76f, 0.31f, 1f);
    public Color outlineColor = new(0.07f, 0.04f, 0.03f, 0.85f);

    /// <summary>Width of the bright line, and of the dark outline on each side of it, in design pixels.</summary>
    public float thickness = 4f;
    public float outline = 2f;

    /// <summary>Room left between the rectangle and the line.</summary>
    public float padding = 6f;

    /// <summary>Drawn in the middle of the frame when set, at <see cref="markSize"/>.</summary>
    public Sprite? mark;
    public float markSize = 44f;

    private readonly Image[] _bars = new Image[8];
    private Image? _mark;
    private bool _built;

    /// <summary>The screen rectangle the frame is drawn round while shown.</summary>
    public Rect? Shown { get; private set; }

    public void Show(Rect screen)
    {
        Build();
        var rt = SceneObject.Transform as RectTransform;
        if (rt is null) return;
        var min = rt.ScreenToLocalPoint(new Vector2(screen.xMin, screen.yMin));
        var max = rt.ScreenToLocalPoint(new Vector2(screen.xMax, screen.yMax));
        var inner = new Rect(min.x - padding, min.y - padding, max.x - min.x + 2f * padding, max.y - min.y + 2f * padding);
        Ring(0, Grow(inner, thickness + outline), thickness + 2f * outline);
        Ring(4, Grow(inner, thickness), thickness);
        if (_mark is not null)
        {
            Place(_mark, new Rect(inner.center.x - markSize / 2f, inner.center.y - markSize / 2f, markSize, markSize));
            _mark.SceneObject.SetActive(true);
        }
        foreach (var bar in _bars) bar.SceneObject.SetActive(true);
        Shown = screen;
    }

    public void Hide()
    {
        if (!_built) return;
        foreach (var bar in _bars) bar.SceneObject.SetActive(false);
        _mark?.SceneObject.SetActive(false);
        Shown = null;
    }

    private static Rect Grow(Rect r, float by) => new(r.x - by, r.y - by, r.width + 2f * by, r.height + 2f * by);

    /// <summary>Four bars of width <paramref name="w"/> lying inside the outer rectangle <paramref name="o"/>.</summary>
    private void Ring(int first, Rect o, float w)
    {
        Place(_bars[first], new Rect(o.x, o.yMax - w, o.width, w));
        Place(_bars[first + 1], new Rect(o.x, o.y, o.width, w));
        Place(_bars[first + 2], new Rect(o.x, o.y + w, w, o.height - 2f * w));
        Place(_bars[first + 3], new Rect(o.xMax - w, o.y + w, w, o.height - 2f * w));
    }

    private static void Place(Image image, Rect local)
    {
        var rt = image.RectTransform;
        rt.AnchoredPosition = new Vector2(local.x, local.y);
        rt.SizeDelta = new Vector2(MathF.Max(0f, local.width), MathF.Max(0f, local.height));
    }

    private void Build()
    {
        if (_built) return;
        _built = true;
        for (var i = 0; i < _bars.Length; i++) _bars[i] = Child(i < 4 ? "Outline" : "Line", i < 4 ? outlineColor : color, null);
        if (!IsNone(mark)) _mark = Child("Mark", Color.white, mark);
    }

    private Image Child(string name, Color tint, Sprite? sprite)
    {
        var obj = new SceneObject(name) { Layer = SceneObject.Layer };
        var rt = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(SceneObject.Transform, false);
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.zero;
        rt.Pivot = Vector2.zero;
        var image = obj.AddComponent<Image>();
        image.color = tint;
        image.sprite = sprite;
        image.raycastTarget = false;
        obj.SetActive(false);
        return image;
    }
}
