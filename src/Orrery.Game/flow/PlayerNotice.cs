using Orrery.Engine.Localization;

namespace Orrery.Game.Flow;

/// <summary>
/// Messages the host has for the player before any scene can show them (a damaged save restored
/// from a backup, a folder where progress cannot be written, a saved room that cannot be opened).
/// The menu's notice banner takes them.
/// </summary>
public static class PlayerNotice
{
    private static readonly Queue<(string Term, string Fallback, string? Detail)> Pending = new();

    /// <summary>
    /// Whether a notice also shows what exactly went wrong (the content finding behind it). On for
    /// designers, who can fix the file; a player sees only the plain message.
    /// </summary>
    public static bool ShowDetails { get; set; }

    /// <summary>Queues a message by localisation term; the English fallback is shown when the term has no text.</summary>
    public static void Post(string term, string fallback) => Post(term, fallback, null);

    /// <summary>As <see cref="Post(string, string)"/>, with the technical detail shown under it when <see cref="ShowDetails"/> is on.</summary>
    public static void Post(string term, string fallback, string? detail) => Pending.Enqueue((term, fallback, detail));

    public static bool HasPending => Pending.Count > 0;

    /// <summary>The next message in the current language, if any.</summary>
    public static bool TryTake(out string text)
    {
        if (Pending.Count == 0)
        {
            text = "";
            return false;
        }
        var (term, fallback, detail) = Pending.Dequeue();
        text = Localization.GetTermTranslation(term) ?? fallback;
        if (ShowDetails && !string.IsNullOrEmpty(detail)) text += "\n" + detail;
        return true;
    }

    internal static void ResetStatics() => Pending.Clear();
}
