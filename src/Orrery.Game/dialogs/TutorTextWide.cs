using Orrery.Engine.UI;
using Orrery.Game.Flow;
using Orrery.Game.Util;

namespace Orrery.Game.Dialogs;

/// <summary>The wide line of the persistent interface that shows the current tutorial step's text.</summary>
public class TutorTextWide : KestrelScript, PersistSceneObject.IOnPersistInitHandler
{
    public const string emptyStr = "";

    public Text? showText;

    private static TutorTextWide? _inst;

    public static TutorTextWide? inst => IsNone(_inst) ? null : _inst;

    public void OnPersistInit(PersistSceneObject persist)
    {
        _inst = this;
        thisSceneObject.SetActive(false);
    }

    public void ShowText(string? text)
    {
        thisSceneObject.SetActive(true);
        if (!IsNone(showText)) showText!.text = text ?? emptyStr;
    }

    /// <summary>Hides the line when it shows this text (or for none); another text stays.</summary>
    public void HideText(string? text)
    {
        if (text is not null && !IsNone(showText) && showText!.text != text) return;
        thisSceneObject.SetActive(false);
    }

    internal static void ResetStatics() => _inst = null;
}
