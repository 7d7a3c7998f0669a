using System.Globalization;
using System.Text.RegularExpressions;

namespace Orrery.SoundCheck;

/// <summary>A sound effect the game started, as its log file says: when (wall time), which clip, at what volume.</summary>
public sealed partial record SoundStart(DateTime At, string Clip, double Volume)
{
    // The desktop backend's line: "2026-12-25 02:40:58.155 INFO Sound 'sounds/pick_up.wav' starts at volume 0.80".
    // The music's line ends in ", looping": it is no effect.
    [GeneratedRegex(@"^(\d{4}-\d\d-\d\d \d\d:\d\d:\d\d\.\d{3}) INFO .*Sound '([^']+)' starts at volume ([0-9.]+)$")]
    private static partial Regex StartLine();

    public const string TimeFormat = "yyyy-MM-dd HH:mm:ss.fff";

    /// <summary>Every effect start in a log, in order (the looping music left out).</summary>
    public static List<SoundStart> FromLog(IEnumerable<string> lines)
    {
        var starts = new List<SoundStart>();
        foreach (var line in lines)
        {
            var m = StartLine().Match(line.TrimEnd());
            if (!m.Success) continue;
            starts.Add(new SoundStart(
                DateTime.ParseExact(m.Groups[1].Value, TimeFormat, CultureInfo.InvariantCulture),
                m.Groups[2].Value,
                double.Parse(m.Groups[3].Value, CultureInfo.InvariantCulture)));
        }
        return starts;
    }
}
