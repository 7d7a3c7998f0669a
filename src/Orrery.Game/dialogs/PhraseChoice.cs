using Orrery.Engine.Core;

namespace Orrery.Game.Dialogs;

/// <summary>
/// Which phrases of an object a trigger says: those whose text is the text of the trigger's
/// term, or every phrase of the object when the term has no text. Each phrase still applies
/// its own limits.
/// </summary>
public static class PhraseChoice
{
    public static void SayOn(SceneObject obj, string dialogKey)
    {
        var wanted = PhraseText.Of(dialogKey);
        foreach (var phrase in obj.GetComponents<DialogPhrase>())
        {
            if (wanted.Length > 0 && !string.Equals(phrase.Text, wanted, StringComparison.Ordinal)) continue;
            phrase.Say();
        }
    }
}
