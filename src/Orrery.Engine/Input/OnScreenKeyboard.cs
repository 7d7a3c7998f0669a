using System.Text;
using Orrery.Engine.Core;

namespace Orrery.Engine.Input;

/// <summary>
/// An on-screen keyboard the game opens; the backend draws it and feeds it (<see cref="Type"/>,
/// <see cref="Backspace"/>, <see cref="Submit"/>, <see cref="Cancel"/>, <see cref="LoseFocus"/>)
/// between frames. At most one is open: opening another takes the focus from the first.
/// </summary>
public sealed class OnScreenKeyboard
{
    private readonly InputState _owner;
    private string _text = "";

    internal OnScreenKeyboard(InputState owner, string text, KeyboardOptions options)
    {
        _owner = owner;
        Options = options;
        _text = Filter(text ?? "");
    }

    /// <summary>Opens a keyboard in the current world, starting with <paramref name="text"/>.</summary>
    public static OnScreenKeyboard Open(string text = "", KeyboardOptions? options = null) =>
        InputState.Of(World.Require()).OpenKeyboard(text, options ?? KeyboardOptions.Default);

    /// <summary>The keyboard that is open in the current world, if any.</summary>
    public static OnScreenKeyboard? Current => World.Current is { } w ? InputState.Of(w).Keyboard : null;

    public KeyboardOptions Options { get; }

    public KeyboardStatus Status { get; private set; } = KeyboardStatus.Visible;

    public bool IsVisible => Status == KeyboardStatus.Visible;

    /// <summary>Raised when the status leaves <see cref="KeyboardStatus.Visible"/>.</summary>
    public event Action<OnScreenKeyboard>? Closed;

    /// <summary>The entered text; what the layout refuses and what exceeds the limit is dropped.</summary>
    public string Text
    {
        get => _text;
        set => _text = Filter(value ?? "");
    }

    /// <summary>The game takes the keyboard away; an open one counts as having lost focus.</summary>
    public void Close() => Finish(KeyboardStatus.LostFocus);

    // ---- fed by the backend ----

    public void Type(string characters)
    {
        if (IsVisible) Text = _text + characters;
    }

    public void Backspace()
    {
        if (IsVisible && _text.Length > 0) _text = _text[..^1];
    }

    public void Submit() => Finish(KeyboardStatus.Done);

    public void Cancel() => Finish(KeyboardStatus.Canceled);

    public void LoseFocus() => Finish(KeyboardStatus.LostFocus);

    internal void Finish(KeyboardStatus status)
    {
        if (!IsVisible) return;
        Status = status;
        _owner.KeyboardClosed(this);
        Closed?.Invoke(this);
    }

    private string Filter(string text)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var c in text)
        {
            if (!Options.Accepts(c)) continue;
            if (Options.CharacterLimit > 0 && sb.Length >= Options.CharacterLimit) break;
            sb.Append(c);
        }
        return sb.ToString();
    }
}
