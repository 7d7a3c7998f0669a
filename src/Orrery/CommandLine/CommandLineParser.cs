/*
 * Turns the argument list into a GameOptions record in one pass from left to right. Each argument
 * is first split into a name and an optional inline value, then a switch on the name asks the
 * local functions for a value or insists that there is none. The checkers at the end of the class
 * turn the text into a usable number, size or non-blank string. Names the switch does not know go
 * to ToolOptions, which shares the same local functions. Bad input ends the parse with a
 * CommandLineException, so a caller gets a complete record or none.
 */
using System.Globalization;

namespace Orrery.CommandLine;

/// <summary>Reads the executable's options. Both "--name value" and "--name=value" are accepted.</summary>
public static class CommandLineParser
{
    /// <summary>
    /// The defaults and exit codes quoted here are plain text, not taken from GameOptions or
    /// ExitCodes, so a change there has to be repeated here by hand.
    /// </summary>
    public const string HelpText = """
        The Orrery House

        Usage: Orrery [options]

          --headless            Run without a window, at a fixed time step of 1/60 s, as fast as possible.
          --content DIR         Content root (default: the shipped content).
          --start-scene NAME    Start from this scene instead of build index 0.
          --data-dir DIR        Folder of the saved progress and the log (default: the per-user data folder).
          --script FILE         Play a scripted session (see docs/script-language.md); the run ends with the script.
          --frames N            Stop after N frames.
          --seconds S           Stop after S seconds of frames.
          --dump-state FILE     On exit, write the scene, stored preferences, object tree and log counts as JSON.
          --screenshot FILE     On exit, save a PNG of the window (windowed runs).
          --lang CODE           Language of the texts (e.g. en, de).
          --seed N              Seed of the shared random generator, for repeatable runs.
          --window WxH          Window size at start (default 1280x720).
          --uncapped            No vsync and no frame cap: draw frames as fast as the machine can (measuring).
          --msaa                Multisample the window: smoother edges of untextured shapes, slower frames.
          --check-image FILE    Only check that FILE is a readable image that is not one flat colour.
          --monkey SECONDS      Play SECONDS of game time headless with random input (see --seed); fails on an error or a leak.
          --verbose             Print information lines on the console too (warnings and errors always show; the log file keeps all).
          --help                Show this text.

        Designers' tools (docs/content-check.md, docs/dead-end-finder.md, docs/state-inspector.md):
          --check               Check the content (--content DIR) without playing; exit 0 only without errors.
          --explore             Search every state a player can reach for dead ends; exit 0 only when none.
          --explore-states N    Stop the search (and fail) after N states (default 200000).
          --explore-seconds S   Stop the search (and fail) after S seconds (default 540).
          --explore-full        Search every move of every state (no reduction), to compare with the reduced search.
          --explore-goal SCENE  Search only up to entering this room of the build list, which stands for the ending.
          --explore-trace FILE  Write what the reduction knows of each action, and each state's moves found and followed.
          --roads DIR           Where --explore writes the replayable road to each dead end (default: explore-roads).
          --schema              Write the content's JSON schema (content/schema/) and name it in every content file.
          --designer            Designer mode: F5 reloads the room from its files, F1 shows the state inspector,
                                the main menu starts a new game in any room.
          --set KEY=VALUE       Store VALUE under KEY before the game starts (repeatable; as the script step set).

        In a window: F11 or Alt+Enter toggles full screen, Escape is back, the mouse is the finger,
        the wheel pinches around the cursor. Keyboard or gamepad play: Tab and the arrows move the
        focus, Enter taps, 1-9 pick inventory slots, U uses the selected item, G drags, Space shows
        what can be tapped; in a puzzle that reads the tilt the arrows / A and D (or the stick) tilt.

        Exit codes:
          0  the run finished and every expect held
          1  a script step or expect failed (the message names the script line), or the image check failed
          2  bad options, a script that does not parse, or content that cannot be found
          3  another copy of the game uses the data folder
          4  no display for a windowed run
        """;

    /// <summary>
    /// Starts from the record's defaults and replaces it with a changed copy per option, so when a
    /// plain option is repeated the last one wins. Asking for help does not stop the loop: a bad
    /// option after --help still throws.
    /// </summary>
    public static GameOptions Parse(IReadOnlyList<string> args)
    {
        var o = new GameOptions();
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string name = arg, inline = "";
            var hasInline = false;
            var eq = arg.IndexOf('=');
            // The split is at the first '=', so "--set=A=1" gives the name "--set" and the inline
            // value "A=1". The index must be above 2 so that at least one character of name
            // follows the dashes. Arguments with a single dash stay whole.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                inline = arg[(eq + 1)..];
                hasInline = true;
            }

            // Call this at most once per option, because without an inline value it moves the
            // loop's own index past the argument it returns. A following argument that looks like
            // an option is refused, so "--lang --seed 4" reports the missing language instead of
            // swallowing "--seed". A single dash is let through, which is what makes "--seed -5"
            // work; a value that itself begins with two dashes needs the "=" form.
            string Value()
            {
                if (hasInline) return inline;
                if (i + 1 >= args.Count || (args[i + 1].StartsWith("--", StringComparison.Ordinal) && args[i + 1].Length > 2))
                    throw new CommandLineException($"{name} needs a value");
                return args[++i];
            }

            // Switches call this before they set anything, so "--headless=false" is an error and
            // not silently read as true.
            void NoValue()
            {
                if (hasInline) throw new CommandLineException($"{name} takes no value");
            }

            switch (name)
            {
                case "--headless": NoValue(); o = o with { Headless = true }; break;
                case "--verbose": NoValue(); o = o with { Verbose = true }; break;
                case "--uncapped": NoValue(); o = o with { Uncapped = true }; break;
                case "--msaa": NoValue(); o = o with { Multisample = true }; break;
                case "--help" or "-h" or "-?": NoValue(); o = o with { Help = true }; break;
                case "--content": o = o with { ContentDirectory = NonEmpty(name, Value()) }; break;
                case "--start-scene": o = o with { StartScene = NonEmpty(name, Value()) }; break;
                case "--data-dir": o = o with { DataDirectory = NonEmpty(name, Value()) }; break;
                case "--script": o = o with { ScriptFile = NonEmpty(name, Value()) }; break;
                case "--dump-state": o = o with { DumpStateFile = NonEmpty(name, Value()) }; break;
                case "--screenshot": o = o with { ScreenshotFile = NonEmpty(name, Value()) }; break;
                case "--lang": o = o with { Language = NonEmpty(name, Value()) }; break;
                case "--check-image": o = o with { CheckImageFile = NonEmpty(name, Value()) }; break;
                case "--frames": o = o with { Frames = PositiveInt(name, Value()) }; break;
                case "--seconds": o = o with { Seconds = PositiveFloat(name, Value()) }; break;
                case "--monkey": o = o with { MonkeySeconds = PositiveFloat(name, Value()) }; break;
                case "--seed": o = o with { Seed = AnyInt(name, Value()) }; break;
                case "--window":
                    {
                        var (w, h) = WindowSize(name, Value());
                        o = o with { WindowWidth = w, WindowHeight = h };
                        break;
                    }
                // The local functions are handed over uncalled, so the next argument is consumed
                // only when a tool option really wants it. On false the record is unchanged and
                // the argument is reported: with a leading dash as an unknown option, otherwise as
                // a stray word.
                default:
                    if (ToolOptions.TryParse(name, Value, NoValue, ref o)) break;
                    throw new CommandLineException(arg.StartsWith('-') ? $"Unknown option {name}" : $"Unexpected argument '{arg}'");
            }
        }
        return o;
    }

    /// <summary>
    /// Catches what Value lets through: "--lang=" has an inline value, but an empty one.
    /// </summary>
    private static string NonEmpty(string name, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new CommandLineException($"{name} needs a value") : value;

    /// <summary>
    /// Text that does not fit an int fails to parse and so gets the same message as a word or a
    /// zero.
    /// </summary>
    private static int PositiveInt(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) && n > 0
            ? n
            : throw new CommandLineException($"{name} needs a whole number above 0, not '{value}'");

    /// <summary>
    /// Zero and negative numbers are allowed here, unlike in PositiveInt, since a seed has no range
    /// to keep.
    /// </summary>
    private static int AnyInt(string name, string value) =>
        int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new CommandLineException($"{name} needs a whole number, not '{value}'");

    /// <summary>
    /// The invariant culture makes "1.5" mean the same on every system language. NaN fails the
    /// comparison with 0, and the finite check refuses infinity, which would otherwise count as
    /// above 0.
    /// </summary>
    private static float PositiveFloat(string name, string value) =>
        float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) && f > 0 && float.IsFinite(f)
            ? f
            : throw new CommandLineException($"{name} needs a number of seconds above 0, not '{value}'");

    /// <summary>
    /// Returns width first, then height. Exactly two parts are required, so "1280x720x2" is
    /// refused, and NumberStyles.None takes digits only, so "-1280x720" and "1280 x 720" are
    /// refused too.
    /// </summary>
    private static (int, int) WindowSize(string name, string value)
    {
        var parts = value.Split('x', 'X');
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w >= 64 && h >= 64)
            return (w, h);
        throw new CommandLineException($"{name} needs WIDTHxHEIGHT of at least 64x64, not '{value}'");
    }
}
