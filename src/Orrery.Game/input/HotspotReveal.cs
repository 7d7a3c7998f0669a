using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;

namespace Orrery.Game.Input;

/// <summary>
/// Marks every object a tap can reach while the reveal key is held: the picture dims a little
/// under an optional veil, and each object gets a thin frame with a mark in its middle. The
/// frames are made as the reveal needs them and go when it ends.
/// </summary>
public class HotspotReveal : Behaviour
{
    /// <summary>A full-screen image under the frames, shown while revealing; may be none.</summary>
    public SceneObject? veil;

    public Color color = new(0.62f, 0.82f, 1f, 0.95f);
    public Color outlineColor = new(0.03f, 0.04f, 0.1f, 0.8f);
    public float thickness = 2f;
    public float outline = 1.5f;
    public float padding = 3f;
    public Sprite? mark;
    public float markSize = 36f;

    private readonly List<FocusFrame> _frames = [];

    /// <summary>How many objects are marked now (none while hidden).</summary>
    public int MarkedCount { get; private set; }

    public void Show(IReadOnlyList<FocusTarget> targets)
    {
        if (!IsNone(veil) && !veil!.ActiveSelf) veil.SetActive(true);
        for (var i = 0; i < targets.Count; i++)
        {
            if (i == _frames.Count) _frames.Add(NewFrame(i));
            _frames[i].Show(targets[i].ScreenRect);
        }
        for (var i = targets.Count; i < _frames.Count; i++) _frames[i].Hide();
        MarkedCount = targets.Count;
    }

    public void Hide()
    {
        if (MarkedCount == 0 && _frames.Count == 0 && (IsNone(veil) || !veil!.ActiveSelf)) return;
        if (!IsNone(veil)) veil!.SetActive(false);
        // The frames go with the reveal: a room with many objects leaves nothing behind it.
        foreach (var frame in _frames)
            if (!IsNone(frame)) Destroy(frame.SceneObject);
        _frames.Clear();
        MarkedCount = 0;
    }

    private FocusFrame NewFrame(int index)
    {
        var obj = new SceneObject("Spot" + index) { Layer = SceneObject.Layer };
        var rt = obj.AddComponent<RectTransform>();
        obj.Transform.SetParent(SceneObject.Transform, false);
        rt.AnchorMin = Vector2.zero;
        rt.AnchorMax = Vector2.one;
        rt.Pivot = Vector2.zero;
        rt.SizeDelta = Vector2.zero;
        rt.AnchoredPosition = Vector2.zero;
        var frame = obj.AddComponent<FocusFrame>();
        frame.color = color;
        frame.outlineColor = outlineColor;
        frame.thickness = thickness;
        frame.outline = outline;
        frame.padding = padding;
        frame.mark = mark;
        frame.markSize = markSize;
        return frame;
    }
}
