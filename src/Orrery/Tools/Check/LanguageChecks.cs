/*
 * Checks each language file's header, reads it with the game's own PoReader, and turns what that
 * reader logs into findings. The terms of all files with the same language code are merged into
 * one set. Only when these sets are complete does Run walk the terms the content uses and report
 * each one a language lacks. UsedTerms recognises terms by value type, field name or the parameter
 * of an event call, relying on LoadedContent for the walk and the source locations.
 */
using System.Text.RegularExpressions;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Events;
using Orrery.Engine.Localization;
using Orrery.Game.Inventory;

namespace Orrery.Tools.Check;

/// <summary>
/// The language files: complete gettext headers (so translators' tools open them cleanly), what the
/// reader of the game finds wrong in them, and every term the content uses present in every language.
/// </summary>
internal sealed partial class LanguageChecks(LoadedContent content, List<Finding> findings)
{
    /// <summary>The header fields gettext's own checker asks for, and the one the game reads.</summary>
    public static readonly string[] RequiredHeaderFields =
        ["Project-Id-Version", "PO-Revision-Date", "Last-Translator", "Language-Team", "Language", "MIME-Version", "Content-Type", "Content-Transfer-Encoding"];

    /// <summary>Text fields that hold a term by their name.</summary>
    private static readonly HashSet<string> TermFields = new(StringComparer.Ordinal) { "i2Key", "term", "dialogKey", "YouCantApplyThisItemHere" };

    public void Run()
    {
        var folder = Path.Combine(content.Root, Localization.FolderName);
        var files = Directory.Exists(folder) ? Localization.LanguageFiles(folder) : [];
        // With no files there are no languages to compare, so this one finding replaces the header
        // and term checks.
        if (files.Count == 0)
        {
            findings.Add(new Finding(CheckCodes.NoLanguage, Severity.Error, "there are no language files (lang/<code>.po)", Localization.FolderName));
            return;
        }
        var terms = new Dictionary<string, HashSet<string>>(StringComparer.Ordinal);
        foreach (var (code, file) in files)
        {
            // Findings name files relative to the content root with forward slashes, so they read
            // and sort alike on each platform.
            var relative = Path.GetRelativePath(content.Root, file).Replace(Path.DirectorySeparatorChar, '/');
            CheckHeader(file, relative, code);
            var problems = new List<LogEntry>();
            void Collect(LogEntry e) => problems.Add(e);
            // The reader's complaints are taken from the log, so the handler is attached just
            // around this read. An entry logged meanwhile becomes an error against this file,
            // whatever its level.
            Log.Logged += Collect;
            var catalog = PoReader.Read(file, code);
            Log.Logged -= Collect;
            foreach (var p in problems) findings.Add(ReaderProblem(p.Text, relative));
            // A code can come up more than once, as with en.po and en/menu.po; their terms are
            // joined, so a term needs a text in just one of them.
            if (!terms.TryGetValue(code, out var known)) terms[code] = known = new HashSet<string>(StringComparer.Ordinal);
            known.UnionWith(catalog.Terms.Keys);
        }
        foreach (var (term, where, file, path, field) in UsedTerms())
        {
            // Each use of a term is reported once per language lacking it: two uses missing in
            // three languages give six findings. The sort keeps languages in a steady order.
            foreach (var (code, known) in terms.OrderBy(t => t.Key, StringComparer.Ordinal))
            {
                if (known.Contains(term)) continue;
                findings.Add(Finding.At(CheckCodes.MissingTerm, Severity.Error,
                    $"term '{term}' has no text in '{code}' ({Localization.FolderName}/{code}{Localization.FileExtension} or {Localization.FolderName}/{code}/*{Localization.FileExtension})",
                    where, file, path, field));
            }
        }
    }

    private Finding ReaderProblem(string text, string file)
    {
        // A message with a line number gives a finding at that line; one without is kept whole,
        // minus its prefix, and points at the file.
        var m = ReaderLine().Match(text);
        return m.Success
            ? new Finding(CheckCodes.BadLanguageFile, Severity.Error, m.Groups["text"].Value, file, int.Parse(m.Groups["line"].Value, System.Globalization.CultureInfo.InvariantCulture))
            : new Finding(CheckCodes.BadLanguageFile, Severity.Error, text.Replace("Localization: ", "", StringComparison.Ordinal), file);
    }

    [GeneratedRegex(@"^Localization: .*?:(?<line>\d+): (?<text>.*)$")]
    private static partial Regex ReaderLine();

    private void CheckHeader(string full, string relative, string code)
    {
        var fields = new Dictionary<string, string>(StringComparer.Ordinal);
        var line = 0;
        var lines = File.ReadAllLines(full);
        for (var i = 0; i < lines.Length; i++)
        {
            var l = lines[i].Trim();
            // Zero means the header entry has not been found; afterwards this holds the 1-based
            // line of its msgid, where the header findings point.
            if (line == 0)
            {
                // The header has to be the first entry, so a msgid with text ends the search and
                // leaves line at 0.
                if (l == "msgid \"\"") line = i + 1;
                else if (l.StartsWith("msgid ", StringComparison.Ordinal)) break;
                continue;
            }
            // A blank line closes the header entry; without this stop, quoted text of later
            // entries could pass for fields.
            if (l.Length == 0) break;
            var m = HeaderLine().Match(l);
            if (m.Success) fields[m.Groups["name"].Value] = m.Groups["value"].Value.Trim();
        }
        if (line == 0)
        {
            findings.Add(new Finding(CheckCodes.IncompleteLanguageHeader, Severity.Error, "the file has no header entry (msgid \"\" with the file's fields)", relative, 1));
            return;
        }
        var missing = RequiredHeaderFields.Where(f => !fields.ContainsKey(f)).ToList();
        if (missing.Count > 0)
            findings.Add(new Finding(CheckCodes.IncompleteLanguageHeader, Severity.Error, $"the header lacks {string.Join(", ", missing)}", relative, line));
        if (fields.TryGetValue("Content-Type", out var type) && !type.Contains("charset=UTF-8", StringComparison.OrdinalIgnoreCase))
            findings.Add(new Finding(CheckCodes.IncompleteLanguageHeader, Severity.Error, $"the header's Content-Type '{type}' is not UTF-8 (text/plain; charset=UTF-8)", relative, line));
        // Underscore and hyphen count as equal and case is ignored, so a header saying pt_BR fits
        // the code pt-br.
        if (fields.TryGetValue("Language", out var language) && !string.Equals(language.Replace('_', '-'), code, StringComparison.OrdinalIgnoreCase))
            findings.Add(new Finding(CheckCodes.IncompleteLanguageHeader, Severity.Error, $"the header says Language '{language}', but the file belongs to '{code}'", relative, line));
    }

    /// <summary>
    /// The lazy value leaves a closing \n escape to the optional group: the line "Language: en\n"
    /// in its quotes gives the name Language and the value " en", which the caller trims.
    /// </summary>
    [GeneratedRegex("^\"(?<name>[A-Za-z-]+):(?<value>.*?)(\\\\n)?\"$")]
    private static partial Regex HeaderLine();

    /// <summary>Every term the content names, with where it is named.</summary>
    private IEnumerable<(string Term, Engine.Content.ContentLocation? Where, string File, string ObjectPath, string Field)> UsedTerms()
    {
        foreach (var file in content.Files)
        {
            foreach (var component in file.Components)
            {
                foreach (var v in LoadedContent.Values(component))
                {
                    // The first matching arm wins. An item's "name" counts as a term only when an
                    // ItemInfo holds it, and other strings need a listed member name or one ending
                    // in "Term", such as titleTerm.
                    string? term = v.Value switch
                    {
                        LocalizedString s => s.Term,
                        PersistentCall { StaticArgument: string arg } call when TakesTerm(call) => arg,
                        string s when v.Holder is ItemInfo && v.Member == "name" => s,
                        string s when TermFields.Contains(v.Member) || v.Member.EndsWith("Term", StringComparison.Ordinal) => s,
                        _ => null,
                    };
                    if (string.IsNullOrEmpty(term)) continue;
                    var where = content.Where(v.Holder, v.Member);
                    // Text brought into a scene by a template copy has no site there; it is judged
                    // in the template's own file.
                    if (where is null && file.Kind == LoadedFileKind.Scene) continue;
                    yield return (term, where, file.File, LoadedContent.PathOf(v.Component.SceneObject), v.Path);
                }
            }
        }
    }

    /// <summary>A call that says a phrase by its term (or whose one text parameter is called a term).</summary>
    private static bool TakesTerm(PersistentCall call)
    {
        if (call.MethodName == "SayPhrase") return true;
        if (call.Target is null) return false;
        // Looks up the method that would take a string and judges by its first parameter's name;
        // an unresolved method gives null and so false.
        var parameter = MethodCaller.Resolve(call.Target.GetType(), call.MethodName, typeof(string))?.GetParameters().FirstOrDefault();
        return parameter?.Name is "term" or "i2Key" or "dialogKey";
    }
}
