using Orrery.Engine.Core;
using Orrery.Engine.UI;

namespace Orrery.Game.Sound;

/// <summary>
/// Honours the large-text option for a box of text (the dialog box, the tutorial, a panel): every
/// text under this object grows by <see cref="largeScale"/> while the option is on, and the
/// rectangles in <see cref="growHeight"/> grow as tall by the same factor, so two lines still fit.
/// The sizes the scene data gives are the normal sizes.
/// </summary>
public class TextSizeOption : Behaviour
{
    public float largeScale = 1.3f;

    /// <summary>Rectangles that grow in height with the text (a box whose text would not fit otherwise).</summary>
    public List<RectTransform> growHeight = [];

    /// <summary>Parts whose texts keep their size (labels in tight places, such as tabs).</summary>
    public List<SceneObject> except = [];

    private readonly List<(Text Text, int Size)> _texts = [];
    private readonly List<(RectTransform Rect, float Height)> _rects = [];
    private bool _captured;
    private bool _listening;

    /// <summary>True while the texts are drawn large.</summary>
    public bool IsLarge { get; private set; }

    protected override void Awake() => Listen();

    protected override void Start() => Listen();

    protected override void OnDestroy()
    {
        if (_listening) Options.inst.largeText.RemoveListenerDelegate(Apply);
        _listening = false;
    }

    private void Listen()
    {
        if (_listening) return;
        _listening = true;
        // Called at once with the stored value.
        Options.inst.largeText.AddListenerDelegate(Apply);
    }

    private void Capture()
    {
        if (_captured) return;
        _captured = true;
        foreach (var text in GetComponentsInChildren<Text>(true))
            if (!except.Exists(e => !IsNone(e) && (text.SceneObject == e || text.Transform.IsChildOf(e.Transform)))) _texts.Add((text, text.fontSize));
        foreach (var rect in growHeight)
            if (!IsNone(rect)) _rects.Add((rect, rect.Size.y));
    }

    public void Apply(bool large)
    {
        if (IsDestroyed) return;
        Capture();
        IsLarge = large;
        var factor = large ? largeScale : 1f;
        foreach (var (text, size) in _texts)
            if (!IsNone(text)) text.fontSize = (int)MathF.Round(size * factor);
        foreach (var (rect, height) in _rects)
            if (!IsNone(rect)) rect.SetSizeWithCurrentAnchors(1, height * factor);
    }
}
