using Orrery.Engine.Diagnostics;
using Orrery.Engine.Input;
using Orrery.Game.Input;

namespace Orrery.Game.Dialogs;

/// <summary>Says the object's phrases when the object is pressed and the press counts as a click.</summary>
public class OnColliderClickSayPhrase : AClickableBehaviour, IPointerDownHandler
{
    public string dialogKey = "";

    public void OnPointerDown(PointerEventData e)
    {
        if (!IsClickInPriority()) return;
        PhraseChoice.SayOn(SceneObject, dialogKey);
    }

    /// <summary>Design-time aid: takes the term of the object's first phrase.</summary>
    public void SetFirstDialogPhrase()
    {
        var first = GetComponent<DialogPhrase>();
        if (first is null)
        {
            Log.Info("No DialogPhrase on '" + Name + "'", this);
            return;
        }
        dialogKey = first.i2Key;
    }
}
