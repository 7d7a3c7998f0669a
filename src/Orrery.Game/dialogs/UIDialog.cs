using Orrery.Engine.Core;
using Orrery.Engine.Routines;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;
using Orrery.Game.Quest;

namespace Orrery.Game.Dialogs;

/// <summary>
/// The dialog box: shows the phrase the game says for a few seconds of game time. A new phrase
/// replaces the shown one and starts the time anew; the close button hides the box at once.
/// A remark belongs to the room it was made in: leaving the room takes it away.
/// </summary>
/// <remarks>
/// The box listens from the moment it is created rather than from its first frame: the
/// interface is often created together with a room, and phrases said when the room starts
/// would otherwise come before the box listens.
/// </remarks>
public class UIDialog : Behaviour
{
    public Text? message;
    public Button? hideButton;

    /// <summary>Seconds a phrase stays when it comes with a duration of 0 or less.</summary>
    public float showTime = 3f;

    public bool allowReplaceNewestMessage = true;
    public bool allowCloseByClick = true;

    [NonSerialized]
    public bool initialized;

    private RoutineHandle? _timer;
    private DialogManager? _channel;
    private SceneManager? _scenes;

    /// <summary>True while a phrase is shown and its time runs.</summary>
    public bool IsShowing => _timer is { IsRunning: true };

    protected override void Awake() => Initialize();

    protected override void Start() => Initialize();

    protected override void OnDisable() => Hide();

    protected override void OnDestroy()
    {
        if (_channel is not null && !SimpleQuest.ApplicationIsQuitting)
        {
            _channel.OnSpeech -= ShowMessage;
            _channel.OnHide -= Hide;
        }
        _channel = null;
        if (_scenes is not null) _scenes.SceneUnloaded -= OnSceneUnloaded;
        _scenes = null;
    }

    public void Initialize()
    {
        if (initialized) return;
        initialized = true;
        _channel = SimpleQuest.Instance?.Dialogs;
        if (_channel is not null)
        {
            _channel.OnSpeech += ShowMessage;
            _channel.OnHide += Hide;
        }
        _scenes = World.Current?.Scenes;
        if (_scenes is not null) _scenes.SceneUnloaded += OnSceneUnloaded;
        if (!IsNone(hideButton))
        {
            hideButton!.onClick.RemoveAllListeners();
            hideButton.onClick.AddListener(OnCLoseButton);
        }
        Hide();
    }

    public void ShowMessage(string msg, float duration)
    {
        if (!allowReplaceNewestMessage && IsShowing) return;
        if (!IsNone(message)) message!.text = msg ?? "";
        SceneObject.SetActive(true);
        if (_timer is not null) StopRoutine(_timer);
        _timer = null;
        if (!SceneObject.ActiveInHierarchy) return;
        _timer = StartRoutine(HideLater(duration > 0f ? duration : showTime));
    }

    /// <summary>Hides the box only when it shows exactly this text (or has no text element).</summary>
    public void Hide(string phrase)
    {
        if (IsNone(message) || string.Equals(message!.text, phrase, StringComparison.Ordinal)) Hide();
    }

    public void Hide()
    {
        var timer = _timer;
        _timer = null;
        if (timer is not null) StopRoutine(timer);
        SceneObject.SetActive(false);
    }

    public void OnCLoseButton()
    {
        if (allowCloseByClick) Hide();
    }

    private void OnSceneUnloaded(Scene scene)
    {
        if (!IsDestroyed) Hide();
    }

    private IEnumerator<Wait?> HideLater(float seconds)
    {
        yield return Wait.Seconds(seconds);
        _timer = null;
        Hide();
    }
}
