using Orrery.Engine.Input;
using Orrery.Engine.Maths;

namespace Orrery.Desktop;

/// <summary>
/// The desktop's stand-in for a phone's on-screen keyboard: a panel along the bottom of the
/// design area with a text field and keys (a letter board, or a digit pad for number layouts).
/// Taps on its keys feed the open <see cref="OnScreenKeyboard"/>; presses that start on the panel
/// never reach the game. Physical keys feed it as well (see <see cref="InputFeed"/>).
/// Layout and hit tests are plain design-pixel geometry, so scripts reach it headless too.
/// </summary>
public sealed class OnScreenKeypad
{
    public const float PanelHeight = 320f;
    public const float FieldHeight = 56f;
    private const float Gap = 8f;

    private static readonly string[] LetterRows = ["1234567890", "qwertyuiop", "asdfghjkl", "zxcvbnm"];

    // The painter, the cursor and the hit tests all ask for the keys every frame the keypad is
    // open; a layout only changes with the design width, the layout kind and the shift state.
    private readonly Dictionary<(int Width, KeyboardLayout Layout, bool Shifted), List<KeypadKey>> _layouts = [];
    private KeypadKey? _pressed;

    /// <summary>Upper-case letters until the next letter (or for good after a second shift).</summary>
    public bool Shifted { get; private set; }

    public static Rect Panel => new(0f, 0f, Engine.Core.Screen.Width, PanelHeight);

    /// <summary>The text field at the top of the panel.</summary>
    public static Rect Field => new(Gap * 3, PanelHeight - FieldHeight - Gap, Engine.Core.Screen.Width - Gap * 6, FieldHeight);

    public static bool Contains(Vector2 designPoint) => Panel.Contains(designPoint);

    public IReadOnlyList<KeypadKey> Keys(KeyboardOptions options)
    {
        var digits = options.Layout is KeyboardLayout.NumberPad or KeyboardLayout.DecimalPad or KeyboardLayout.PhonePad;
        var shape = (Engine.Core.Screen.Width, digits ? options.Layout : KeyboardLayout.Default, !digits && Shifted);
        if (!_layouts.TryGetValue(shape, out var keys))
        {
            keys = digits ? DigitKeys(options.Layout) : LetterKeys(Shifted);
            _layouts[shape] = keys;
        }
        return keys;
    }

    public KeypadKey? KeyAt(Vector2 designPoint, KeyboardOptions options)
    {
        var keys = Keys(options);
        for (var i = 0; i < keys.Count; i++)
            if (keys[i].Area.Contains(designPoint)) return keys[i];
        return null;
    }

    /// <summary>The key being held, drawn pressed.</summary>
    public KeypadKey? Pressed => _pressed;

    public void Press(Vector2 point, OnScreenKeyboard keyboard) => _pressed = KeyAt(point, keyboard.Options);

    /// <summary>A key acts when the press is released over the key it started on, as a touch keyboard does.</summary>
    public void Release(Vector2 point, OnScreenKeyboard keyboard)
    {
        var started = _pressed;
        _pressed = null;
        if (started is null) return;
        var over = KeyAt(point, keyboard.Options);
        if (over is null || over.Label != started.Label || over.Area.x != started.Area.x || over.Area.y != started.Area.y) return;
        Activate(over, keyboard);
    }

    public void Cancel() => _pressed = null;

    internal void Activate(KeypadKey key, OnScreenKeyboard keyboard)
    {
        switch (key.Action)
        {
            case KeypadAction.Type:
                keyboard.Type(key.Characters);
                if (Shifted && key.Characters.Any(char.IsLetter)) Shifted = false;
                break;
            case KeypadAction.Backspace:
                keyboard.Backspace();
                break;
            case KeypadAction.Shift:
                Shifted = !Shifted;
                break;
            case KeypadAction.Submit:
                keyboard.Submit();
                break;
            case KeypadAction.Cancel:
                keyboard.Cancel();
                break;
            default:
                throw new NotImplementedException($"Keypad action {key.Action}");
        }
    }

    private static List<KeypadKey> LetterKeys(bool shifted)
    {
        var keys = new List<KeypadKey>();
        var width = (float)Engine.Core.Screen.Width;
        var rowHeight = (PanelHeight - FieldHeight - Gap * 3) / 5f;
        var keyWidth = (width - Gap * 11) / 10f;
        for (var r = 0; r < LetterRows.Length; r++)
        {
            var row = LetterRows[r];
            var y = PanelHeight - FieldHeight - Gap * 2 - (r + 1) * rowHeight;
            var rowWidth = row.Length * keyWidth + (row.Length - 1) * Gap;
            var x = (width - rowWidth) / 2f;
            foreach (var ch in row)
            {
                var s = shifted ? char.ToUpperInvariant(ch).ToString() : ch.ToString();
                keys.Add(new KeypadKey(new Rect(x, y + Gap / 2, keyWidth, rowHeight - Gap), s, KeypadAction.Type, s));
                x += keyWidth + Gap;
            }
            if (r == 3)
            {
                keys.Add(new KeypadKey(new Rect(Gap, y + Gap / 2, keyWidth * 1.4f, rowHeight - Gap), "Shift", KeypadAction.Shift));
                keys.Add(new KeypadKey(new Rect(width - Gap - keyWidth * 1.4f, y + Gap / 2, keyWidth * 1.4f, rowHeight - Gap), "Del", KeypadAction.Backspace));
            }
        }
        var bottom = Gap / 2;
        var h = rowHeight - Gap;
        keys.Add(new KeypadKey(new Rect(Gap, bottom, keyWidth * 2f, h), "Cancel", KeypadAction.Cancel));
        keys.Add(new KeypadKey(new Rect(Gap * 2 + keyWidth * 2f, bottom, width - Gap * 4 - keyWidth * 4f, h), "Space", KeypadAction.Type, " "));
        keys.Add(new KeypadKey(new Rect(width - Gap - keyWidth * 2f, bottom, keyWidth * 2f, h), "OK", KeypadAction.Submit));
        return keys;
    }

    private static List<KeypadKey> DigitKeys(KeyboardLayout layout)
    {
        var keys = new List<KeypadKey>();
        var width = (float)Engine.Core.Screen.Width;
        var rowHeight = (PanelHeight - FieldHeight - Gap * 3) / 4f;
        var keyWidth = 150f;
        var gridWidth = keyWidth * 3 + Gap * 2;
        var left = (width - gridWidth) / 2f;
        string[] rows = ["123", "456", "789"];
        for (var r = 0; r < rows.Length; r++)
        {
            var y = PanelHeight - FieldHeight - Gap * 2 - (r + 1) * rowHeight;
            for (var c = 0; c < 3; c++)
            {
                var s = rows[r][c].ToString();
                keys.Add(new KeypadKey(new Rect(left + c * (keyWidth + Gap), y + Gap / 2, keyWidth, rowHeight - Gap), s, KeypadAction.Type, s));
            }
        }
        var bottomY = Gap / 2;
        var h = rowHeight - Gap;
        var extra = layout switch { KeyboardLayout.DecimalPad => ".", KeyboardLayout.PhonePad => "+", _ => null };
        if (extra is not null) keys.Add(new KeypadKey(new Rect(left, bottomY, keyWidth, h), extra, KeypadAction.Type, extra));
        keys.Add(new KeypadKey(new Rect(left + keyWidth + Gap, bottomY, keyWidth, h), "0", KeypadAction.Type, "0"));
        keys.Add(new KeypadKey(new Rect(left + 2 * (keyWidth + Gap), bottomY, keyWidth, h), "Del", KeypadAction.Backspace));
        keys.Add(new KeypadKey(new Rect(left - Gap - keyWidth, bottomY, keyWidth, h), "Cancel", KeypadAction.Cancel));
        keys.Add(new KeypadKey(new Rect(left + gridWidth + Gap, bottomY, keyWidth, h), "OK", KeypadAction.Submit));
        return keys;
    }
}
