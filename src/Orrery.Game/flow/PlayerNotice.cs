using Orrery.Engine.Localization;

namespace Orrery.Game.Flow;

/// <summary>
/// Messages the host has for the player before any scene can show them (a damaged save restored
/// from a backup, a folder where progress cannot be written). The menu's notice banner takes them.
/// </summary>
public static class PlayerNotice
{
    private static readonly Queue<(string Term, string Fallback)> Pending = new();

    /// <summary>Queues a message by localisation term; the English fallback is shown when the term has no text.</summary>
    public static void Post(string term, string fallback) => Pending.Enqueue((term, fallback));

    public static bool HasPending => Pending.Count > 0;

    /// <summary>The next message in the current language, if any.</summary>
    public static bool TryTake(out string text)
    {
        if (Pending.Count == 0)
        {
            text = "";
            return false;
        }
        var (term, fallback) = Pending.Dequeue();
        text = Localization.GetTermTranslation(term) ?? fallback;
        return true;
    }

    internal static void ResetStatics() => Pending.Clear();
}
