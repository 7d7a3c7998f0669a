/*
 * Turns script text into a Script of typed steps, or throws one ScriptParseException that lists
 * the bad lines. Parse cuts a line into tokens with Tokenize, then ParseLine picks the step by its
 * first word and takes the arguments from a Reader over the remaining tokens. The Reader's
 * position is the state the helpers share, so the order of reads in the code is the order of words
 * in the script. Helpers report trouble by throwing LineException, which Parse turns into a
 * numbered ScriptError. Only the form of a step is checked here; whether an object, slot or scene
 * exists shows when ScriptRunner plays it.
 */
using System.Globalization;
using System.Text;

namespace Orrery.Scripting;

/// <summary>
/// Reads the plain-text script language: one step a line, words separated by blanks, text with
/// blanks in double quotes, <c>#</c> starting a comment. Every bad line is reported with its number.
/// </summary>
public static class ScriptParser
{
    /// <summary>
    /// Used when a drag names no frame count. It counts only the movement; the runner adds one
    /// frame for the press and one for the release.
    /// </summary>
    public const int DefaultDragFrames = 10;

    private const string TargetHelp = "X Y (design pixels), slot N, or an object path";

    /// <summary>
    /// Gives back a complete script or throws; a script with even one bad line yields no steps at
    /// all. Empty text gives a script without steps.
    /// </summary>
    public static Script Parse(string text, string fileName = "script")
    {
        var steps = new List<ScriptStep>();
        var errors = new List<ScriptError>();
        // Only line feeds separate lines, so a lone carriage return does not raise the line number
        // and counts as a blank between words.
        var lines = text.Replace("\r\n", "\n").Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var lineNumber = i + 1;
            try
            {
                var tokens = Tokenize(lines[i]);
                // Blank and comment-only lines make no step but still count, so the reported
                // numbers match an editor's.
                if (tokens.Count == 0) continue;
                steps.Add(ParseLine(tokens, lineNumber, lines[i].Trim()));
            }
            catch (LineException e)
            {
                // Reading goes on after a bad line, so one run reports them all, though only the
                // first problem of each line. Other exception types are not caught here.
                errors.Add(new ScriptError(lineNumber, e.Message));
            }
        }
        if (errors.Count > 0) throw new ScriptParseException(fileName, errors);
        return new Script(fileName, steps);
    }

    /// <summary>
    /// Splits a line into words and remembers which were quoted, because later checks treat a
    /// quoted word as plain text and never as a keyword or a number.
    /// </summary>
    internal static List<ScriptToken> Tokenize(string line)
    {
        var tokens = new List<ScriptToken>();
        var i = 0;
        while (i < line.Length)
        {
            var c = line[i];
            if (char.IsWhiteSpace(c)) { i++; continue; }
            // A # opens a comment only where a new token could start: in "tap A #x" the rest is
            // dropped, while "tap A#x" keeps the # as part of the word.
            if (c == '#') break;
            if (c == '"')
            {
                var sb = new StringBuilder();
                i++;
                var closed = false;
                while (i < line.Length)
                {
                    var q = line[i];
                    // A backslash takes the next character with it, so \" does not close the text;
                    // \n and \t become a line feed and a tab, and any other character stands for
                    // itself. A backslash at the very end of the line is kept as it is, and the
                    // text then counts as unclosed.
                    if (q == '\\' && i + 1 < line.Length)
                    {
                        var n = line[i + 1];
                        sb.Append(n switch { 'n' => '\n', 't' => '\t', _ => n });
                        i += 2;
                        continue;
                    }
                    if (q == '"') { closed = true; i++; break; }
                    sb.Append(q);
                    i++;
                }
                if (!closed) throw new LineException("a quoted text is not closed with \"");
                // Added even when empty, so "" is a real argument, for example to store an empty
                // text.
                tokens.Add(new ScriptToken(sb.ToString(), true));
                continue;
            }
            // A word ends at a blank or at a quote, so ab"c d" gives two tokens, ab and c d.
            // Backslashes have no special meaning here.
            var start = i;
            while (i < line.Length && !char.IsWhiteSpace(line[i]) && line[i] != '"') i++;
            tokens.Add(new ScriptToken(line[start..i], false));
        }
        return tokens;
    }

    /// <summary>
    /// Needs at least one token, which Parse ensures by skipping empty lines. The trimmed source
    /// text is kept in the step for failure messages.
    /// </summary>
    private static ScriptStep ParseLine(List<ScriptToken> tokens, int line, string source)
    {
        var r = new Reader(tokens);
        var head = r.Next();
        if (head.Quoted) throw new LineException($"a line starts with a step name, not with the text \"{head.Text}\"");
        var verb = head.Text.ToLowerInvariant();
        // Each arm must read exactly the words its step takes, since whatever is left over is
        // rejected below.
        ScriptStep step = verb switch
        {
            "tap" => new ScriptStep(ScriptStepKind.Tap, line, source) { Target = r.Target(verb) },
            "press" => new ScriptStep(ScriptStepKind.Press, line, source) { Target = r.Target(verb) },
            "move" => new ScriptStep(ScriptStepKind.Move, line, source) { Target = r.Target(verb) },
            "release" => new ScriptStep(ScriptStepKind.Release, line, source) { Target = r.AtEnd ? null : r.Target(verb) },
            "drag" => ParseDrag(r, line, source),
            "wheel" => ParseWheel(r, line, source),
            "key" => ParseKey(r, line, source, ScriptStepKind.Key, "key"),
            "keydown" => ParseKey(r, line, source, ScriptStepKind.KeyDown, "keydown"),
            "keyup" => ParseKey(r, line, source, ScriptStepKind.KeyUp, "keyup"),
            "type" => new ScriptStep(ScriptStepKind.Type, line, source) { Text = r.Word("type", "the text to type, in quotes") },
            "wait" => new ScriptStep(ScriptStepKind.Wait, line, source) { Number = r.Number("wait", "seconds (a number of at least 0)", min: 0) },
            "frames" => new ScriptStep(ScriptStepKind.Frames, line, source) { Number = r.Count("frames", "a frame count (a whole number of at least 1)") },
            "screenshot" => new ScriptStep(ScriptStepKind.Screenshot, line, source) { Text = r.Word("screenshot", "a file name") },
            "restart" => new ScriptStep(ScriptStepKind.Restart, line, source),
            "set" => ParseSet(r, line, source),
            "unset" => new ScriptStep(ScriptStepKind.Unset, line, source) { Text = r.Word("unset", "a preference key") },
            "seed" => new ScriptStep(ScriptStepKind.Seed, line, source) { Number = r.Count("seed", "a seed (a whole number of at least 1)") },
            "expect" => ParseExpect(r, line, source),
            "solve" => new ScriptStep(ScriptStepKind.Solve, line, source) { Text = r.Word("solve", "the path of an object with a puzzle") },
            _ => throw new LineException($"unknown step '{head.Text}' (steps: tap, press, move, release, drag, wheel, key, keydown, keyup, type, wait, frames, screenshot, restart, set, unset, seed, solve, expect)"),
        };
        // Catches surplus words: "tap 10 20 30" reads a point and then fails on 30 instead of
        // quietly ignoring it.
        if (!r.AtEnd) throw new LineException($"unexpected '{r.Peek().Text}' after the {verb} step");
        return step;
    }

    private static ScriptStep ParseSet(Reader r, int line, string source)
    {
        var (key, type, value) = ParsePrefValue(r, "set", "the value to store after the key");
        return new ScriptStep(ScriptStepKind.Set, line, source) { Text = key, Value = value, PrefType = type };
    }

    /// <summary>
    /// Reads a start, an optional "to", a drop point and an optional frame count. "drag 10 20 to 30
    /// 40 5" goes from (10, 20) to (30, 40) in 5 movement frames; without the 5 it takes the
    /// default.
    /// </summary>
    private static ScriptStep ParseDrag(Reader r, int line, string source)
    {
        var from = r.Target("drag");
        // An unquoted "to" here is always the keyword, so an object with that path must be quoted
        // to be the drop target.
        if (r.PeekKeyword("to")) r.Next();
        if (r.AtEnd) throw new LineException($"drag needs where to drop: {TargetHelp}");
        var to = r.Target("drag");
        var frames = r.AtEnd ? DefaultDragFrames : r.Count("drag", "a frame count for the movement (a whole number of at least 1)");
        return new ScriptStep(ScriptStepKind.Drag, line, source) { Target = from, To = to, Number = frames };
    }

    private static ScriptStep ParseWheel(Reader r, int line, string source)
    {
        var amount = r.Number("wheel", "an amount of wheel notches (positive zooms in, negative out)");
        // Zero would scroll nothing, so it is refused as a mistake in the script. Negative amounts
        // pass because Number is called without a minimum.
        if (amount == 0) throw new LineException("wheel needs an amount other than 0");
        if (r.PeekKeyword("at")) r.Next();
        // Without a target the step keeps null, and the runner scrolls at the last pointer
        // position.
        var at = r.AtEnd ? null : r.Target("wheel");
        return new ScriptStep(ScriptStepKind.Wheel, line, source) { Number = amount, Target = at };
    }

    /// <summary>
    /// Shared by key, keydown and keyup. The chord must be a single word, as "Shift + Tab" with
    /// blanks would be read as three. The stored name is the normalised one, so "esc" becomes
    /// "Escape" and the runner can split it without checking again.
    /// </summary>
    private static ScriptStep ParseKey(Reader r, int line, string source, ScriptStepKind kind, string verb)
    {
        var name = r.Word(verb, "a key name such as Escape, Enter, Left or A");
        if (!ScriptKeys.TryNormalize(name, out var key))
            throw new LineException($"unknown key '{name}' (keys: {ScriptKeys.Help})");
        return new ScriptStep(kind, line, source) { Text = key };
    }

    private static ScriptStep ParseExpect(Reader r, int line, string source)
    {
        if (r.AtEnd) throw new LineException("expect needs what to check: active PATH true|false, pref KEY [int|float|string] VALUE, nopref KEY, scene NAME, text PATH \"TEXT\", or focus PATH|none");
        var what = r.Next();
        // A quoted check name is mapped to the empty string, which matches no case, so it ends in
        // the unknown check error like a misspelt one.
        switch (what.Quoted ? "" : what.Text.ToLowerInvariant())
        {
            case "active":
                {
                    var path = r.Word("expect active", "an object path");
                    var flag = r.Word("expect active", "true or false after the path").ToLowerInvariant();
                    // Anything but the two words is refused, so that a typo such as "ture" is not
                    // taken for false.
                    if (flag is not ("true" or "false")) throw new LineException($"expect active needs true or false after the path, not '{flag}'");
                    return new ScriptStep(ScriptStepKind.ExpectActive, line, source) { Text = path, Expected = flag == "true" };
                }
            case "pref":
                {
                    var (key, type, value) = ParsePrefValue(r, "expect pref", "the expected value after the key");
                    return new ScriptStep(ScriptStepKind.ExpectPref, line, source) { Text = key, Value = value, PrefType = type };
                }
            case "nopref":
                return new ScriptStep(ScriptStepKind.ExpectNoPref, line, source) { Text = r.Word("expect nopref", "a preference key") };
            case "scene":
                return new ScriptStep(ScriptStepKind.ExpectScene, line, source) { Text = r.Word("expect scene", "a scene name") };
            case "text":
                {
                    var path = r.Word("expect text", "an object path");
                    var text = r.Word("expect text", "the expected text after the path, in quotes");
                    return new ScriptStep(ScriptStepKind.ExpectText, line, source) { Text = path, Value = text };
                }
            case "focus":
                return new ScriptStep(ScriptStepKind.ExpectFocus, line, source) { Text = r.Word("expect focus", "an object path, or none") };
            default:
                throw new LineException($"unknown check '{what.Text}' (checks: active, pref, nopref, scene, text, focus)");
        }
    }

    /// <summary>KEY [int|float|string] VALUE, as <c>expect pref</c> and <c>set</c> take it.</summary>
    private static (string Key, ScriptPrefType Type, string Value) ParsePrefValue(Reader r, string step, string valueHelp)
    {
        var key = r.Word(step, "a preference key");
        var type = ScriptPrefType.Any;
        // A type word counts only when it is unquoted and a value follows it. "set k int 5" stores
        // the int 5, while "set k int" has one word left and stores the text "int".
        if (!r.AtEnd && !r.Peek().Quoted && r.RemainingCount >= 2)
        {
            type = r.Peek().Text.ToLowerInvariant() switch
            {
                "int" => ScriptPrefType.Int,
                "float" => ScriptPrefType.Float,
                "string" => ScriptPrefType.String,
                _ => ScriptPrefType.Any,
            };
            // The word is consumed only if it named a type; otherwise it is the value itself and
            // is read next.
            if (type != ScriptPrefType.Any) r.Next();
        }
        var value = r.Word(step, valueHelp);
        // Uses the same number style and culture as PrefValues.Store, so a typed int that cannot
        // be parsed is reported with its line before the script starts instead of failing in the
        // middle of the run.
        if (type == ScriptPrefType.Int && !int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out _))
            throw new LineException($"{step} {key} int needs a whole number, not '{value}'");
        if (type == ScriptPrefType.Float && !float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            throw new LineException($"{step} {key} float needs a number, not '{value}'");
        return (key, type, value);
    }

    /// <summary>A problem with the current line; turned into a <see cref="ScriptError"/> with its number.</summary>
    private sealed class LineException(string message) : Exception(message);

    /// <summary>
    /// Walks the tokens of one line from left to right. Peek and Next do not check for the end, so
    /// callers test AtEnd first; Word, Number, Count and Target do that themselves and report what
    /// is missing.
    /// </summary>
    private sealed class Reader(List<ScriptToken> tokens)
    {
        private int _at;

        public bool AtEnd => _at >= tokens.Count;
        public int RemainingCount => tokens.Count - _at;
        public ScriptToken Peek() => tokens[_at];
        public ScriptToken Next() => tokens[_at++];

        public bool PeekKeyword(string word) => !AtEnd && !tokens[_at].Quoted && string.Equals(tokens[_at].Text, word, StringComparison.OrdinalIgnoreCase);

        public string Word(string step, string what)
        {
            if (AtEnd) throw new LineException($"{step} needs {what}");
            return Next().Text;
        }

        /// <summary>
        /// Accepts signs, decimals and exponents with a point as the decimal mark, whatever the
        /// machine's culture. A value equal to min is allowed, so "wait 0" parses.
        /// </summary>
        public double Number(string step, string what, double min = double.NegativeInfinity)
        {
            if (AtEnd) throw new LineException($"{step} needs {what}");
            var t = Next();
            if (t.Quoted || !TryNumber(t.Text, out var v) || v < min) throw new LineException($"{step} needs {what}, not '{t.Text}'");
            return v;
        }

        /// <summary>
        /// Takes whole numbers from 1 up to the int limit; larger ones fail to parse and give the
        /// same message. The step holds the result as a double, which represents every int exactly,
        /// so the runner's cast back loses nothing.
        /// </summary>
        public int Count(string step, string what)
        {
            if (AtEnd) throw new LineException($"{step} needs {what}");
            var t = Next();
            if (t.Quoted || !int.TryParse(t.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < 1)
                throw new LineException($"{step} needs {what}, not '{t.Text}'");
            return n;
        }

        /// <summary>
        /// Decides by the first word: an unquoted number starts a point, an unquoted "slot" a slot
        /// number, and anything else is an object path. An object whose path looks like a number or
        /// is "slot" must therefore be quoted.
        /// </summary>
        public ScriptTarget Target(string step)
        {
            if (AtEnd) throw new LineException($"{step} needs a target: {TargetHelp}");
            var t = Peek();
            if (!t.Quoted && TryNumber(t.Text, out var x))
            {
                Next();
                if (AtEnd) throw new LineException($"{step} needs a y coordinate after x = {t.Text}");
                var ty = Next();
                if (ty.Quoted || !TryNumber(ty.Text, out var y)) throw new LineException($"{step} needs a y coordinate after x = {t.Text}, not '{ty.Text}'");
                return ScriptTarget.At((float)x, (float)y);
            }
            if (!t.Quoted && string.Equals(t.Text, "slot", StringComparison.OrdinalIgnoreCase))
            {
                Next();
                if (AtEnd) throw new LineException($"{step} needs a slot number after 'slot' (1 is the first slot)");
                var n = Next();
                if (n.Quoted || !int.TryParse(n.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var slot) || slot < 1)
                    throw new LineException($"{step} needs a slot number of at least 1 after 'slot', not '{n.Text}'");
                return ScriptTarget.SlotAt(slot);
            }
            Next();
            if (t.Text.Length == 0) throw new LineException($"{step} needs a target: {TargetHelp}, not an empty text");
            return ScriptTarget.ObjectAt(t.Text);
        }

        /// <summary>
        /// Refuses NaN and infinities, which double.TryParse accepts. NaN would otherwise slip past
        /// the minimum check, because comparing it with anything gives false.
        /// </summary>
        private static bool TryNumber(string text, out double value) =>
            double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
    }
}
