/*
 * Recognises the options of the designers' tools and records them in the same GameOptions record
 * the shared parser is filling. It never sees the argument list: the two callbacks fetch the
 * current option's value or refuse one, and fetching may advance the parser's position. Values are
 * checked here before they are stored, and a bad one throws CommandLineException.
 */
using System.Globalization;

namespace Orrery.CommandLine;

/// <summary>The designers' tools' options, read by the shared parser for any name it does not know itself.</summary>
internal static class ToolOptions
{
    /// <summary>
    /// Returns false only for a name it does not know, and then neither callback has been called
    /// and the record is untouched. Each case must call exactly one callback, once.
    /// </summary>
    public static bool TryParse(string name, Func<string> value, Action noValue, ref GameOptions o)
    {
        switch (name)
        {
            case "--check": noValue(); o = o with { Check = true }; return true;
            case "--explore": noValue(); o = o with { Explore = true }; return true;
            case "--schema": noValue(); o = o with { Schema = true }; return true;
            case "--designer": noValue(); o = o with { Designer = true }; return true;
            case "--explore-full": noValue(); o = o with { ExploreFull = true }; return true;
            case "--explore-states": o = o with { ExploreMaxStates = Positive(name, value()) }; return true;
            case "--explore-seconds": o = o with { ExploreMaxSeconds = Seconds(name, value()) }; return true;
            case "--explore-goal":
                {
                    var scene = value();
                    if (string.IsNullOrWhiteSpace(scene)) throw new CommandLineException($"{name} needs a value");
                    o = o with { ExploreGoal = scene };
                    return true;
                }
            case "--explore-trace":
                {
                    var file = value();
                    if (string.IsNullOrWhiteSpace(file)) throw new CommandLineException($"{name} needs a value");
                    o = o with { ExploreTrace = file };
                    return true;
                }
            case "--roads":
                {
                    var dir = value();
                    if (string.IsNullOrWhiteSpace(dir)) throw new CommandLineException($"{name} needs a value");
                    o = o with { RoadsDirectory = dir };
                    return true;
                }
            case "--set":
                {
                    var pair = value();
                    var eq = pair.IndexOf('=');
                    // Refuses both a missing '=' and an empty key. Only the first '=' separates,
                    // so "A=b=c" stores "b=c" under A, and "A=" stores an empty text.
                    if (eq <= 0) throw new CommandLineException($"--set needs KEY=VALUE, not '{pair}'");
                    var written = pair[(eq + 1)..];
                    // A value marked "int:" or "float:" must hold such a number: "coins=int:5"
                    // passes, "coins=int:five" stops the start. This only checks; the prefix stays
                    // in the stored text.
                    if ((written.StartsWith("int:", StringComparison.Ordinal) && !int.TryParse(written[4..], NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
                        || (written.StartsWith("float:", StringComparison.Ordinal) && !float.TryParse(written[6..], NumberStyles.Float, CultureInfo.InvariantCulture, out _)))
                        throw new CommandLineException($"--set {pair[..eq]}: '{written}' is not a number of that kind");
                    // Appends to a new list, so repeated --set options add up in the order given,
                    // and a key given twice is kept twice.
                    o = o with { StartValues = [.. o.StartValues, new(pair[..eq], pair[(eq + 1)..])] };
                    return true;
                }
            default:
                return false;
        }
    }

    private static int Positive(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{name} needs a whole number above 0, not '{value}'");

    /// <summary>
    /// Parsed as double to match ExploreMaxSeconds; infinity is refused, so this option cannot
    /// switch the time limit off.
    /// </summary>
    private static double Seconds(string name, string value) =>
        double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0 && double.IsFinite(s)
            ? s
            : throw new CommandLineException($"{name} needs a number of seconds above 0, not '{value}'");
}
