/*
 * Turns the text of one gettext file into a LanguageCatalog. Read loads the file and Parse feeds a
 * fresh Parser one line at a time, then calls Finish, without which the last entry would be lost.
 * Keyword lines open or extend the current Entry, and quoted lines continue whichever field was
 * started last. Complete then checks the entry and moves it into the parser's terms and line
 * numbers. A malformed piece marks its entry Broken, which drops the whole entry rather than
 * storing half a text.
 */
using System.Text;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Localization;

/// <summary>
/// Reads a gettext catalogue: <c>msgid</c> is the term, <c>msgstr</c> its text. What translators'
/// tools write is accepted; what the game has no use for (contexts, plural forms) is read as far as
/// it makes sense and reported. Every problem is logged as "file:line: problem" and the rest of the
/// file is still read. Empty and fuzzy translations count as untranslated, as gettext treats them.
/// </summary>
internal static class PoReader
{
    public static LanguageCatalog Read(string path, string code)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Localization: cannot read '{path}' ({e.Message})");
            // An unreadable file still gives a catalog, only an empty one, so the caller can store
            // or merge it like any other.
            return new LanguageCatalog(code, path, null, new Dictionary<string, string>(StringComparer.Ordinal), new Dictionary<string, int>(StringComparer.Ordinal));
        }
        return Parse(text, path, code);
    }

    public static LanguageCatalog Parse(string text, string path, string code)
    {
        var parser = new Parser(path, code);
        var lines = text.Split('\n');
        // Splitting on \n and trimming \r accepts both line endings; numbers start at 1 to match
        // what editors show.
        for (var i = 0; i < lines.Length; i++) parser.Line(lines[i].TrimEnd('\r'), i + 1);
        parser.Finish();
        return new LanguageCatalog(code, path, parser.DisplayName, parser.Terms, parser.TermLines);
    }

    /// <summary>
    /// Tells Append where a continuation line belongs.
    /// </summary>
    private enum Field
    {
        None,
        Context,
        Id,
        IdPlural,
        Text,
        PluralText,
    }

    private sealed class Parser(string path, string code)
    {
        /// <summary>
        /// Holds untranslated terms too, so it can have keys that Terms lacks.
        /// </summary>
        private readonly Dictionary<string, int> _firstLine = new(StringComparer.Ordinal);
        private Entry? _entry;
        /// <summary>
        /// A flag comment stands before its entry, so it is kept here until Begin hands it to the
        /// next one.
        /// </summary>
        private bool _nextIsFuzzy;
        /// <summary>
        /// Limits the msgctxt notice to one per file, as each file gets its own Parser.
        /// </summary>
        private bool _reportedContext;

        public Dictionary<string, string> Terms { get; } = new(StringComparer.Ordinal);

        public IReadOnlyDictionary<string, int> TermLines => _firstLine;

        public string? DisplayName { get; private set; }

        public void Line(string raw, int number)
        {
            var line = raw.Trim();
            // An entry without text stays open here, so a blank line may stand between a msgid and
            // its msgstr.
            if (line.Length == 0)
            {
                // A blank line ends an entry, so nothing after it can slip into the previous text.
                if (_entry is { HasText: true }) Complete();
                return;
            }
            if (line.StartsWith('#'))
            {
                if (_entry is { HasText: true }) Complete();
                // "#, fuzzy, c-format" splits into " fuzzy" and " c-format", hence the trim before
                // comparing.
                if (line.StartsWith("#,", StringComparison.Ordinal) && line[2..].Split(',').Any(f => f.Trim() == "fuzzy")) _nextIsFuzzy = true;
                return;
            }
            if (line.StartsWith('"'))
            {
                // Read before the checks so that a malformed piece is reported even when no entry
                // is open.
                var piece = ReadQuoted(line, number);
                if (_entry is null || _entry.Current == Field.None) Report(number, "text outside any msgid or msgstr");
                else if (piece is null) _entry.Broken = true;
                else _entry.Append(piece);
                return;
            }

            // The keyword runs to the first space or tab, so msgid"x" without a gap is not
            // recognised and ends in the default case.
            var space = line.IndexOfAny([' ', '\t']);
            var keyword = space < 0 ? line : line[..space];
            var rest = space < 0 ? "" : line[space..].TrimStart();
            switch (keyword)
            {
                case "msgctxt":
                    Complete();
                    Begin(number).Start(Field.Context, Quoted(rest, number));
                    return;
                case "msgid":
                    // After a msgctxt the entry has no Id yet, and this msgid joins it. Otherwise
                    // a msgid starts a new entry, and a previous one still lacking its msgstr is
                    // reported by Complete.
                    if (_entry is not null && (_entry.Id is not null || _entry.HasText)) Complete();
                    (_entry ?? Begin(number)).Start(Field.Id, Quoted(rest, number), number);
                    return;
                case "msgid_plural":
                    if (_entry?.Id is null)
                    {
                        Report(number, "msgid_plural without a msgid before it");
                        return;
                    }
                    _entry.Start(Field.IdPlural, Quoted(rest, number));
                    return;
                case "msgstr":
                    // Tests for null, not empty, because the header entry has the msgid "".
                    if (_entry?.Id is null)
                    {
                        Report(number, "msgstr without a msgid before it");
                        return;
                    }
                    if (_entry.HasText)
                    {
                        Report(number, $"a second msgstr for term '{_entry.Id}'");
                        // Neither text is kept: the broken entry is dropped as a whole.
                        _entry.Broken = true;
                        return;
                    }
                    _entry.Start(Field.Text, Quoted(rest, number));
                    return;
                default:
                    if (keyword.StartsWith("msgstr[", StringComparison.Ordinal) && keyword.EndsWith(']'))
                    {
                        if (_entry?.Id is null)
                        {
                            Report(number, $"{keyword} without a msgid before it");
                            return;
                        }
                        // Form 0 serves as the text. The other forms are started as well, so that
                        // their continuation lines are not appended to form 0.
                        _entry.Start(keyword == "msgstr[0]" ? Field.Text : Field.PluralText, Quoted(rest, number));
                        return;
                    }
                    Report(number, $"unexpected text '{Shorten(line)}'");
                    if (_entry is not null) _entry.Broken = true;
                    return;
            }
        }

        public void Finish() => Complete();

        private Entry Begin(int number)
        {
            _entry = new Entry(number) { Fuzzy = _nextIsFuzzy };
            _nextIsFuzzy = false;
            return _entry;
        }

        /// <summary>
        /// Closes the open entry, if there is one, and stores it when it passes the checks. The
        /// field is cleared first, so every early return leaves the parser ready for a new entry.
        /// </summary>
        private void Complete()
        {
            var entry = _entry;
            _entry = null;
            if (entry is null) return;
            if (entry.Id is null)
            {
                Report(entry.Line, "msgctxt without a msgid");
                return;
            }
            if (!entry.HasText)
            {
                Report(entry.IdLine, $"term '{entry.Id}' has no msgstr");
                return;
            }
            // The problem was reported when the flag was set. Leaving before the term is recorded
            // lets a later, well-formed copy of it count.
            if (entry.Broken) return;
            if (entry.Id.Length == 0)
            {
                ReadHeader(entry.Text!, entry.IdLine);
                return;
            }
            if (entry.Context is not null && !_reportedContext)
            {
                _reportedContext = true;
                Report(entry.Line, $"msgctxt is not used by the game; term '{entry.Id}' is read without it");
            }
            if (entry.PluralId is not null) Report(entry.IdLine, $"plural forms are not used by the game; term '{entry.Id}' takes its first form");
            if (_firstLine.TryGetValue(entry.Id, out var first))
            {
                Report(entry.IdLine, $"term '{entry.Id}' appears again (first at line {first}); the first is kept");
                return;
            }
            _firstLine[entry.Id] = entry.IdLine;
            // Without an entry in Terms the lookup misses, which lets Localization fall back to
            // English.
            if (entry.Fuzzy || entry.Text!.Length == 0) return;
            Terms[entry.Id] = entry.Text;
        }

        private void ReadHeader(string header, int line)
        {
            // The header is one msgstr with a "Name: value" field per line; its final \n leaves an
            // empty piece, which the colon test skips.
            foreach (var field in header.Split('\n'))
            {
                var colon = field.IndexOf(':', StringComparison.Ordinal);
                if (colon <= 0) continue;
                var name = field[..colon].Trim();
                var value = field[(colon + 1)..].Trim();
                if (name.Equals("X-Language-Name", StringComparison.OrdinalIgnoreCase) && value.Length > 0) DisplayName = value;
                // Both sides are compared in normalized form: "de_AT" agrees with the code
                // "de-at", while "de_DE" in a file for "de" is reported. The code stays unchanged
                // either way.
                if (name.Equals("Language", StringComparison.OrdinalIgnoreCase) && value.Length > 0
                    && !string.Equals(Localization.Normalize(value), code, StringComparison.Ordinal))
                {
                    Report(line, $"the header names the language '{value}' but the file name says '{code}'; the file name counts");
                }
            }
        }

        /// <summary>
        /// Null means the problem has been reported; Start turns it into a broken entry.
        /// </summary>
        private string? Quoted(string rest, int number)
        {
            if (!rest.StartsWith('"'))
            {
                Report(number, $"expected a quoted text, found '{Shorten(rest)}'");
                return null;
            }
            return ReadQuoted(rest, number);
        }

        /// <summary>The text between the quotes with escapes resolved, or null (reported) when malformed.</summary>
        private string? ReadQuoted(string s, int number)
        {
            var result = new StringBuilder(s.Length);
            // Starts at 1 because callers have checked that s[0] is the opening quote.
            for (var i = 1; i < s.Length; i++)
            {
                var c = s[i];
                if (c == '"')
                {
                    // Only white space may follow the closing quote, so even a trailing # comment
                    // makes the line malformed.
                    if (s[(i + 1)..].Trim().Length > 0)
                    {
                        Report(number, $"text after the closing quote: '{Shorten(s[(i + 1)..].Trim())}'");
                        return null;
                    }
                    return result.ToString();
                }
                if (c != '\\')
                {
                    result.Append(c);
                    continue;
                }
                // A backslash as the last character has nothing to escape, so the line ends up
                // reported as unclosed.
                if (++i == s.Length) break;
                switch (s[i])
                {
                    case 'n': result.Append('\n'); break;
                    case 't': result.Append('\t'); break;
                    case 'r': result.Append('\r'); break;
                    case '"': result.Append('"'); break;
                    case '\\': result.Append('\\'); break;
                    default:
                        Report(number, $"unknown escape '\\{s[i]}'");
                        return null;
                }
            }
            Report(number, "the closing quote is missing");
            return null;
        }

        private void Report(int line, string problem) => Log.Warning($"Localization: {path}:{line}: {problem}");

        private static string Shorten(string s) => s.Length <= 40 ? s : s[..40] + "…";
    }

    private sealed class Entry(int line)
    {
        public int Line { get; } = line;

        public int IdLine { get; private set; } = line;

        public string? Context { get; private set; }

        public string? Id { get; private set; }

        public string? PluralId { get; private set; }

        public string? Text { get; private set; }

        /// <summary>
        /// True for an empty msgstr as well, which is how a text continued on the following lines
        /// usually begins.
        /// </summary>
        public bool HasText => Text is not null;

        public bool Fuzzy { get; init; }

        /// <summary>
        /// Once set it is never cleared, so later good lines cannot rescue the entry.
        /// </summary>
        public bool Broken { get; set; }

        public Field Current { get; private set; }

        /// <summary>
        /// Makes the field current and stores its first piece. A null value is stored as "" so the
        /// field counts as present, and the lines that follow do not cause misleading reports such
        /// as a missing msgid.
        /// </summary>
        public void Start(Field field, string? value, int idLine = 0)
        {
            Current = field;
            if (value is null) Broken = true;
            var v = value ?? "";
            switch (field)
            {
                case Field.Context: Context = v; break;
                case Field.Id: Id = v; IdLine = idLine; break;
                case Field.IdPlural: PluralId = v; break;
                case Field.Text: Text = v; break;
                case Field.PluralText: break;
                default: throw new NotImplementedException(field.ToString());
            }
        }

        public void Append(string piece)
        {
            switch (Current)
            {
                case Field.Context: Context += piece; break;
                case Field.Id: Id += piece; break;
                case Field.IdPlural: PluralId += piece; break;
                case Field.Text: Text += piece; break;
                // Later plural forms are read and discarded.
                case Field.PluralText: break;
                default: throw new NotImplementedException(Current.ToString());
            }
        }
    }
}
