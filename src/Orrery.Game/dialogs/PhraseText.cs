using Orrery.Engine.Localization;
using Orrery.Game.Quest;

namespace Orrery.Game.Dialogs;

/// <summary>Terms turned into the text of the current language, and the root's phrase channel.</summary>
public static class PhraseText
{
    /// <summary>The term's text in the current language; empty when the term has none.</summary>
    public static string Of(string? term) => string.IsNullOrEmpty(term) ? "" : Localization.GetTermTranslation(term) ?? "";

    /// <summary>The root's dialog manager, or none while no root can be had.</summary>
    public static DialogManager? Channel => SimpleQuest.Instance?.Dialogs;

    public static void Say(string text, float duration = -1f) => Channel?.Say(text, duration);

    public static void Hide(string text) => Channel?.Hide(text);
}
