using Orrery.Engine.Diagnostics;

namespace Orrery.Platform.Links;

/// <summary>
/// Opens the links the game asks for (the store pages of the menu). Only absolute https links
/// with a host are opened; anything else (another scheme, a relative or malformed link, blanks or
/// control characters in it) is refused with a warning naming the link, and nothing is started.
/// </summary>
public sealed class LinkOpener
{
    private readonly ISystemOpener _opener;

    public LinkOpener(ISystemOpener opener) => _opener = opener;

    /// <summary>True when the link was handed to the system's opener.</summary>
    public bool Open(string? link)
    {
        if (!TryAccept(link, out var uri, out var reason))
        {
            Log.Warning(Refusal(link, reason));
            return false;
        }
        Log.Info($"Opening link '{uri!.AbsoluteUri}'");
        return _opener.Open(uri);
    }

    /// <summary>Whether the link may be opened, and the link to open (normalised) or why not.</summary>
    public static bool TryAccept(string? link, out Uri? uri, out string reason)
    {
        uri = null;
        if (string.IsNullOrWhiteSpace(link))
        {
            reason = "it is empty";
            return false;
        }
        // A link with a blank or a control character in it has been pasted wrong or made up; the
        // opener would cut it or read the rest as something else.
        if (link.Any(c => char.IsWhiteSpace(c) || char.IsControl(c)))
        {
            reason = "it contains blanks or control characters";
            return false;
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out var parsed))
        {
            reason = "it is not an absolute link";
            return false;
        }
        if (!string.Equals(parsed.Scheme, Uri.UriSchemeHttps, StringComparison.Ordinal))
        {
            reason = $"only https links are opened, not '{parsed.Scheme}'";
            return false;
        }
        if (string.IsNullOrEmpty(parsed.Host))
        {
            reason = "it names no host";
            return false;
        }
        uri = parsed;
        reason = "";
        return true;
    }

    /// <summary>The warning for a refused link; control characters in it are shown as '?'.</summary>
    public static string Refusal(string? link, string reason) => $"Link '{Printable(link)}' refused: {reason}";

    private static string Printable(string? link) =>
        link is null ? "" : new string([.. link.Select(c => char.IsControl(c) ? '?' : c)]);
}
