using Orrery.Engine.Core;

namespace Orrery.Game.Dialogs;

/// <summary>The phrase channel of the root: the dialog box listens to it and shows what is said.</summary>
public class DialogManager : Behaviour
{
    /// <summary>A phrase and its duration in seconds (-1 for the box's default); never empty.</summary>
    public event Action<string, float> OnSpeech = NoSpeech;

    /// <summary>A phrase to take off the box; never empty.</summary>
    public event Action<string> OnHide = NoHide;

    private static void NoSpeech(string phrase, float duration) { }

    private static void NoHide(string phrase) { }

    /// <summary>Called by the root after creation.</summary>
    public void Init()
    {
    }

    public void Say(string phrase, float duration) => OnSpeech(phrase, duration);

    public void Hide(string phrase) => OnHide(phrase);
}
