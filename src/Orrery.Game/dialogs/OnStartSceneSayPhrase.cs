using Orrery.Engine.Core;
using Orrery.Engine.Prefs;

namespace Orrery.Game.Dialogs;

/// <summary>
/// Says the object's phrase when the scene starts; with <see cref="showOnce"/> only the first
/// time ever, across every scene that uses the same term.
/// </summary>
public class OnStartSceneSayPhrase : Behaviour
{
    public const string ShowedSuffix = "_showed";

    public bool showOnce;

    protected override void Start()
    {
        var phrase = GetComponent<DialogPhrase>();
        if (phrase is null) return;
        var key = phrase.i2Key + ShowedSuffix;
        if (Prefs.GetInt(key, 0) != 0) return;
        phrase.Say();
        if (showOnce) Prefs.SetInt(key, 1);
    }
}
