using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Input;
using Orrery.Engine.Routines;

namespace Orrery.Game.Puzzles.Locks;

/// <summary>
/// Opens the on-screen keyboard (a number pad by default), compares what the player enters with
/// <see cref="expectedText"/> and raises <see cref="OnValidInput"/> or <see cref="OnInvalidInput"/>.
/// A cancelled keyboard, or one that lost focus, raises neither. On the desktop the keypad along
/// the bottom of the window and the typed digits, Backspace and Enter are this keyboard.
/// </summary>
public class TouchScreenKeyboardActivator : Behaviour
{
    public enum Limit
    {
        None = 0,
        ExpectedTextLenght = 1,
        Custom = 2,
    }

    public string expectedText = "";
    public EventList OnShow = new();
    public EventList OnHide = new();
    public EventList OnValidInput = new();
    public EventList OnInvalidInput = new();
    public KeyboardLayout keyboardType = KeyboardLayout.NumberPad;
    public string textPlaceholder = "";
    public string defaultText = "";
    public bool autocorrection;
    public bool multiline;
    public bool secure;
    public bool alert;
    public Limit characterLimit = Limit.None;
    public int customLimit;

    [NonSerialized] public RoutineHandle? keyboardRoutine;
    [NonSerialized] public OnScreenKeyboard? keyboard;

    /// <summary>The open keyboard of this activator, if it is still taking input.</summary>
    public OnScreenKeyboard? OpenKeyboard => keyboard is { IsVisible: true } k ? k : null;

    /// <summary>The maximum length passed to the keyboard, chosen by <see cref="characterLimit"/>.</summary>
    public int CharacterLimitValue => characterLimit switch
    {
        Limit.None => 0,
        Limit.ExpectedTextLenght => (expectedText ?? "").Length,
        Limit.Custom => customLimit,
        _ => throw new NotImplementedException("Limit " + characterLimit),
    };

    public void ShowKeyboard()
    {
        if (keyboardRoutine is not null) StopRoutine(keyboardRoutine);
        keyboardRoutine = null;
        if (!SceneObject.ActiveInHierarchy) return;
        keyboardRoutine = StartRoutine(KeyboardRoutine());
    }

    private IEnumerator<Wait?> KeyboardRoutine()
    {
        OnShow.Invoke();
        var options = new KeyboardOptions
        {
            Layout = keyboardType,
            Autocorrection = autocorrection,
            Multiline = multiline,
            Secure = secure,
            Alert = alert,
            Placeholder = textPlaceholder ?? "",
            CharacterLimit = CharacterLimitValue,
        };
        var opened = OnScreenKeyboard.Open(defaultText ?? "", options);
        keyboard = opened;
        while (opened.IsVisible) yield return null;
        if (opened.Status == KeyboardStatus.Done) TextEnter(opened.Text);
        opened.Close();
        keyboardRoutine = null;
        keyboard = null;
        OnHide.Invoke();
    }

    public bool TextEnter(string text)
    {
        if (string.Equals(text, expectedText, StringComparison.Ordinal))
        {
            OnValidInput.Invoke();
            return true;
        }
        OnInvalidInput.Invoke();
        return false;
    }

    protected override void OnDisable()
    {
        if (keyboardRoutine is not null) StopRoutine(keyboardRoutine);
        keyboardRoutine = null;
        if (keyboard is null) return;
        var open = keyboard;
        keyboard = null;
        open.Close();
        OnHide.Invoke();
    }
}
