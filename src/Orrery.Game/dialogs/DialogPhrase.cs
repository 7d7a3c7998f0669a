using Orrery.Engine.Core;
using Orrery.Engine.Prefs;
using Orrery.Engine.Routines;
using Orrery.Game.Quest;

namespace Orrery.Game.Dialogs;

/// <summary>
/// One phrase of the hero, a localised term said through the dialog box. It can be limited to
/// once ever per scene (remembered in the preference store), to twice while the component
/// lives, and it pauses for <see cref="timeBetweenRepeat"/> seconds after each saying.
/// </summary>
public class DialogPhrase : Behaviour
{
    public const string PrefPrefix = "wasSay_";

    /// <summary>Objects of this name are never limited by the count of sayings.</summary>
    public const string GlobalScriptsName = "GlobalScripts";

    /// <summary>How often a phrase with <see cref="ignoreShowCounter"/> off is said while it lives.</summary>
    public const int ShowCounterLimit = 2;

    public string i2Key = "";
    public bool onlyOneTime;
    public bool ignoreShowCounter = true;
    public bool sayOnStart;
    public bool sayOnEnable;
    public float timeBetweenRepeat = 3f;

    /// <summary>Duration passed to the dialog box; 0 or less means the box's own.</summary>
    public float overrideShowTime = -1f;

    [NonSerialized]
    public int showCounter;

    [NonSerialized]
    public bool blockCounter;

    [NonSerialized]
    public string? _isAlredy_PrefName;

    /// <summary>-1 not read yet, 0 not said, 1 said.</summary>
    [NonSerialized]
    public int _isAlreadySay = -1;

    /// <summary>
    /// "wasSay_" + scene name + "_" + term, fixed when first needed. A phrase on an object that
    /// survives scene changes counts for the room it is said in.
    /// </summary>
    public string isAlredy_PrefName =>
        _isAlredy_PrefName ??= PrefPrefix + SceneName + "_" + i2Key;

    private string SceneName => SceneObject.Scene is { IsPersistent: false } scene ? scene.Name : Utils.ActiveSceneName;

    /// <summary>Whether the phrase was already said in this scene; read from the store once.</summary>
    public bool isAlreadySay
    {
        get
        {
            if (_isAlreadySay < 0) _isAlreadySay = Prefs.GetInt(isAlredy_PrefName, 0) == 1 ? 1 : 0;
            return _isAlreadySay == 1;
        }
        set
        {
            var v = value ? 1 : 0;
            if (_isAlreadySay == v) return;
            _isAlreadySay = v;
            Prefs.SetInt(isAlredy_PrefName, v);
        }
    }

    /// <summary>The phrase's text in the current language (empty when the term has none).</summary>
    public string Text => PhraseText.Of(i2Key);

    protected override void Start()
    {
        if (sayOnStart) Say();
    }

    protected override void OnEnable()
    {
        blockCounter = false;
        if (sayOnEnable) Say();
    }

    public void Say()
    {
        if (onlyOneTime && isAlreadySay) return;
        if (!ignoreShowCounter && showCounter >= ShowCounterLimit) return;
        if (blockCounter) return;

        isAlreadySay = true;
        PhraseText.Say(Text, overrideShowTime);
        if (Name != GlobalScriptsName) showCounter++;
        if (SceneObject.ActiveInHierarchy) StartRoutine(RepeatPause());
    }

    public void HidePhrase() => PhraseText.Hide(Text);

    private IEnumerator<Wait?> RepeatPause()
    {
        blockCounter = true;
        yield return Wait.Seconds(timeBetweenRepeat);
        blockCounter = false;
    }
}
