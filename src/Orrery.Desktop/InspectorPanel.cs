using System.Numerics;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// The state inspector drawn over the game at the window's right edge: sections of rows, each with
/// its value and, where it can be changed, its choices as small buttons. A click on a choice makes
/// the change; the wheel scrolls. While the pointer is over the panel the game does not see it.
/// </summary>
public sealed class InspectorPanel
{
    private const float Width = 440f;
    private const float RowHeight = 22f;
    private const float TextSize = 15f;
    private const float Pad = 8f;

    private static readonly Color Back = new(12, 16, 36, 225);
    private static readonly Color Heading = new(242, 214, 140, 255);
    private static readonly Color Label = new(230, 226, 214, 255);
    private static readonly Color Muted = new(160, 168, 190, 255);
    private static readonly Color Chip = new(52, 62, 98, 255);
    private static readonly Color ChipOn = new(186, 140, 60, 255);
    private static readonly Color ChipHover = new(90, 104, 150, 255);

    private readonly FontCache _fonts;
    private float _scroll;

    public InspectorPanel(FontCache fonts) => _fonts = fonts;

    public bool Visible { get; set; }

    /// <summary>Whether the mouse is over the shown panel (the game should not get it then).</summary>
    public bool HasPointer(float windowWidth)
    {
        if (!Visible) return false;
        var m = Raylib.GetMousePosition();
        return m.X >= windowWidth - Width;
    }

    /// <summary>Draws the rows and carries out a click on a choice; call once per drawn frame.</summary>
    public void Draw(IReadOnlyList<InspectorRow> rows, float windowWidth, float windowHeight)
    {
        if (!Visible) return;
        var left = windowWidth - Width;
        Raylib.DrawRectangle((int)left, 0, (int)Width, (int)windowHeight, Back);
        var font = _fonts.Get(TextSize);
        var mouse = Raylib.GetMousePosition();
        var over = mouse.X >= left;
        if (over) _scroll = MathF.Max(0f, _scroll - Raylib.GetMouseWheelMove() * RowHeight * 3);
        var clicked = over && Raylib.IsMouseButtonPressed(MouseButton.Left);
        Action? click = null;

        var y = Pad - _scroll;
        Text(font, "State inspector  (F1 hides, F5 reloads the room)", left + Pad, y, Heading);
        y += RowHeight * 1.4f;
        string? section = null;
        foreach (var row in rows)
        {
            if (row.Section != section)
            {
                section = row.Section;
                y += RowHeight * 0.4f;
                Text(font, section, left + Pad, y, Heading);
                y += RowHeight;
            }
            var labelWidth = Raylib.MeasureTextEx(font, row.Label, TextSize, 1f).X;
            Text(font, row.Label, left + Pad * 2, y, Label);
            var x = left + Pad * 3 + MathF.Max(labelWidth, 120f);
            if (row.Options.Count == 0)
            {
                // Long values (a finding with its file and line) wrap within the panel.
                var lines = UiPainter.Layout(row.Value, windowWidth - Pad - x, s => Raylib.MeasureTextEx(font, s, TextSize, 1f).X);
                foreach (var line in lines)
                {
                    Text(font, line, x, y, Muted);
                    y += RowHeight;
                }
                if (lines.Count == 0) y += RowHeight;
                continue;
            }
            for (var i = 0; i < row.Options.Count; i++)
            {
                var text = row.Options[i];
                var w = Raylib.MeasureTextEx(font, text, TextSize, 1f).X + Pad * 1.5f;
                if (x + w > windowWidth - Pad)
                {
                    x = left + Pad * 3 + 120f;
                    y += RowHeight;
                }
                var box = new Rectangle(x, y - 1, w, RowHeight - 3);
                var hover = over && Raylib.CheckCollisionPointRec(mouse, box);
                Raylib.DrawRectangleRounded(box, 0.3f, 4, i == row.Selected ? ChipOn : hover ? ChipHover : Chip);
                Text(font, text, x + Pad * 0.75f, y + 1, Label);
                if (hover && clicked && row.Choose is { } choose)
                {
                    var index = i;
                    click = () => choose(index);
                }
                x += w + Pad * 0.5f;
            }
            y += RowHeight;
        }
        var bottom = y + _scroll;
        if (_scroll > 0 && bottom - _scroll < windowHeight * 0.5f) _scroll = MathF.Max(0f, bottom - windowHeight * 0.5f);
        click?.Invoke();
    }

    private static void Text(Font font, string text, float x, float y, Color color) =>
        Raylib.DrawTextEx(font, text, new Vector2(x, y), TextSize, 1f, color);
}
