namespace Orrery.Engine.UI;

/// <summary>A line or block of text in its rectangle; the backend measures, wraps and draws it.</summary>
public class Text : Graphic
{
    public string text = "";

    /// <summary>In canvas units; scaled with the element on screen.</summary>
    public int fontSize = 14;

    public TextAlignment alignment = TextAlignment.UpperLeft;

    /// <summary>Breaks lines at the rectangle's width; off, lines run past it.</summary>
    public bool wrap = true;

    public bool bold;

    internal override bool Describe(ref UiDrawItem item)
    {
        if (string.IsNullOrEmpty(text)) return false;
        DescribeGeometry(ref item, RectTransform.Rect);
        item.Kind = UiDrawKind.Text;
        item.Text = text;
        item.FontSize = fontSize * MathF.Abs(SceneObject.Transform.LossyScale.y);
        item.Alignment = alignment;
        item.Wrap = wrap;
        item.Bold = bold;
        return true;
    }
}
