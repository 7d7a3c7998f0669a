/*
 * Paint draws back to front: panel, field, text, then keys, since later shapes cover earlier ones.
 * Rectangles come from OnScreenKeypad in design pixels, the same ones its hit tests use, and Fill
 * and Label convert them through ToWindow just before drawing. The keypad's Pressed and Shifted
 * state is only read here, to pick key colours.
 */
using Orrery.Engine.Input;
using Raylib_cs;
using EngineRect = Orrery.Engine.Maths.Rect;
using EngineVector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Desktop;

/// <summary>Draws the on-screen keypad and its text field over everything else while a keyboard is open.</summary>
public sealed class KeypadPainter
{
    private static readonly Raylib_cs.Color PanelColor = new(24, 26, 32, 235);
    private static readonly Raylib_cs.Color KeyColor = new(64, 68, 80, 255);
    private static readonly Raylib_cs.Color KeyPressedColor = new(120, 126, 150, 255);
    private static readonly Raylib_cs.Color ActionKeyColor = new(44, 90, 140, 255);
    private static readonly Raylib_cs.Color FieldColor = new(245, 245, 240, 255);
    private static readonly Raylib_cs.Color TextColor = new(20, 20, 24, 255);
    private static readonly Raylib_cs.Color PlaceholderColor = new(130, 130, 130, 255);

    private readonly FontCache _fonts;

    public KeypadPainter(FontCache fonts) => _fonts = fonts;

    public void Paint(InputFeed feed, Letterbox box)
    {
        if (feed.Keyboard is not { } keyboard) return;
        var keypad = feed.Keypad;
        Fill(OnScreenKeypad.Panel, PanelColor, box, 0f);
        var field = OnScreenKeypad.Field;
        Fill(field, FieldColor, box, 0.2f);

        var shown = keyboard.Options.Secure ? new string('•', keyboard.Text.Length) : keyboard.Text;
        // The caret is shown and hidden for half a second each: at 0.7 s, 1.4 truncates to 1,
        // which is odd, so it is hidden.
        var blink = (int)(Raylib.GetTime() * 2) % 2 == 0 ? "|" : "";
        var text = shown.Length == 0 && keyboard.Options.Placeholder.Length > 0 ? keyboard.Options.Placeholder : shown + blink;
        var colour = shown.Length == 0 && keyboard.Options.Placeholder.Length > 0 ? PlaceholderColor : TextColor;
        Label(text, field, 30f, colour, box, centred: false);

        foreach (var key in keypad.Keys(keyboard.Options))
        {
            // Compares label and corner, as OnScreenKeypad.Release does, so a held key whose label
            // changes with the shift state loses its highlight and would not act either.
            var pressed = keypad.Pressed is { } p && p.Label == key.Label && p.Area.x == key.Area.x && p.Area.y == key.Area.y;
            var fill = pressed ? KeyPressedColor : key.Action == KeypadAction.Type ? KeyColor : ActionKeyColor;
            if (key.Action == KeypadAction.Shift && keypad.Shifted) fill = KeyPressedColor;
            Fill(key.Area, fill, box, 0.25f);
            Label(key.Label, key.Area, key.Label.Length > 1 ? 22f : 28f, Raylib_cs.Color.RayWhite, box, centred: true);
        }
    }

    private static Rectangle ToWindow(EngineRect r, Letterbox box)
    {
        // Design y runs up and window y down, so the top edge is y + height. With scale 2, no bars
        // and a design height of 720, a panel from 0 to 320 starts at window y 800 and is 640
        // tall.
        var topLeft = box.DesignToWindow(new EngineVector2(r.x, r.y + r.height));
        return new Rectangle(topLeft.x, topLeft.y, r.width * box.Scale, r.height * box.Scale);
    }

    private static void Fill(EngineRect r, Raylib_cs.Color c, Letterbox box, float roundness)
    {
        var w = ToWindow(r, box);
        if (roundness > 0f) Raylib.DrawRectangleRounded(w, roundness, 6, c);
        else Raylib.DrawRectangleRec(w, c);
    }

    private void Label(string text, EngineRect r, float designSize, Raylib_cs.Color c, Letterbox box, bool centred)
    {
        var size = designSize * box.Scale;
        // A minimised window has scale 0, so this returns before a font of no size is requested.
        if (size < 1f) return;
        var font = _fonts.Get(size);
        var spacing = _fonts.UsesBuiltInFont ? size / 10f : 0f;
        var w = ToWindow(r, box);
        var measured = Raylib.MeasureTextEx(font, text, size, spacing);
        var x = centred ? w.X + (w.Width - measured.X) / 2f : w.X + 12f * box.Scale;
        var y = w.Y + (w.Height - size) / 2f;
        Raylib.DrawTextEx(font, text, new System.Numerics.Vector2(x, y), size, spacing, c);
    }
}
