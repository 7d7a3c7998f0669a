using System.Text;
using System.Text.RegularExpressions;
using Orrery.Engine.Diagnostics;

namespace Orrery.Game.Inventory;

/// <summary>
/// The wildcard masks of item combination: "*" stands for a possibly empty run of letters,
/// digits and underscores, every other character stands for itself. A key is in a mask when the
/// mask's pattern finds exactly one match in the key and that match is the whole key; since an
/// empty match is also found at the end of a key, "*" alone matches no non-empty key.
/// </summary>
/// <remarks>
/// Masks are designer text. Every character but "*" is escaped, so a mask cannot be an invalid
/// pattern, and the pattern runs on the non-backtracking engine, whose time is linear in the key,
/// so masks such as "*****a" cannot stall the game either. For keys and masks made of letters,
/// digits and underscores the escaping changes nothing.
/// </remarks>
public static class ItemKeyMask
{
    private const int CacheLimit = 128;
    private static readonly Dictionary<string, Regex?> Cache = new(StringComparer.Ordinal);
    private static readonly object Gate = new();

    /// <summary>The pattern a mask stands for: "*" becomes \w*, everything else is literal.</summary>
    public static string ToPattern(string mask)
    {
        var sb = new StringBuilder(mask.Length + 8);
        var start = 0;
        for (var i = 0; i <= mask.Length; i++)
        {
            if (i < mask.Length && mask[i] != '*') continue;
            if (i > start) sb.Append(Regex.Escape(mask[start..i]));
            if (i < mask.Length) sb.Append(@"\w*");
            start = i + 1;
        }
        return sb.ToString();
    }

    public static bool IsInMask(string? s, string? m)
    {
        s ??= "";
        var pattern = ToPattern(m ?? "");
        var regex = RegexFor(pattern);
        if (regex is null) return false;
        MatchCollection matches;
        int count;
        try
        {
            matches = regex.Matches(s);
            count = matches.Count;
        }
        catch (RegexMatchTimeoutException)
        {
            Log.Warning("Item mask '" + m + "' took too long on '" + s + "'");
            return false;
        }
        Log.Info("s " + s + ", m " + pattern + ", matches.Count " + count);
        return count == 1 && string.Equals(matches[0].Value, s, StringComparison.Ordinal);
    }

    private static Regex? RegexFor(string pattern)
    {
        lock (Gate)
        {
            if (Cache.TryGetValue(pattern, out var cached)) return cached;
            Regex? regex;
            try
            {
                regex = new Regex(pattern, RegexOptions.NonBacktracking | RegexOptions.CultureInvariant, TimeSpan.FromMilliseconds(200));
            }
            catch (ArgumentException e)
            {
                Log.Warning("Item mask pattern '" + pattern + "' is not usable: " + e.Message);
                regex = null;
            }
            if (Cache.Count >= CacheLimit) Cache.Clear();
            Cache[pattern] = regex;
            return regex;
        }
    }
}
