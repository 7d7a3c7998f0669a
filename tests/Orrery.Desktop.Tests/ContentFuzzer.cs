using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;

namespace Orrery.Desktop.Tests;

/// <summary>
/// Damages one shipped text file at a time (a scene, a template, a data asset, the build list or a
/// language file) the way hands and tools do — lines deleted or doubled, values swapped between
/// fields, values of the wrong type, a cut-off file, huge numbers, deep nesting — and loads the
/// whole content with the real loader. What it must hold each time: no exception gets out, every
/// mistake found names its file and line, and what was not damaged still loads without a word.
/// </summary>
internal sealed partial class ContentFuzzer : IDisposable
{
    public enum Kind { DeleteLine, DuplicateLine, SwapValues, WrongType, Truncate, HugeNumber, DeepNesting }

    private static readonly string[] WrongValues = ["\"text\"", "42", "-1", "0.5", "true", "null", "[]", "{}", "[1, 2, 3]", "{\"x\": 1}", "\"\"", "[\"a\", null]"];
    private static readonly string[] HugeNumbers = ["1e308", "-1e308", "1e39", "2147483648", "-2147483649", "9223372036854775808", "99999999999999999999999999", "1e-400", "4294967296"];

    private readonly string _shipped;
    private readonly List<string> _files;

    public ContentFuzzer(string shippedContent)
    {
        _shipped = shippedContent;
        Root = Path.Combine(Path.GetTempPath(), "orrery-fuzz", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        // Text files are copied (they get damaged); pictures and sounds are only pointed at.
        foreach (var entry in Directory.EnumerateFileSystemEntries(shippedContent))
        {
            var name = Path.GetFileName(entry);
            var target = Path.Combine(Root, name);
            if (name is "scenes" or "resources" or "lang") CopyFolder(entry, target);
            else if (File.Exists(entry)) File.Copy(entry, target);
            else Directory.CreateSymbolicLink(target, entry);
        }
        _files = Directory.EnumerateFiles(Root, "*", SearchOption.AllDirectories)
            .Where(f => (f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".po", StringComparison.Ordinal)) && !IsLink(f))
            .Order(StringComparer.Ordinal)
            .ToList();
    }

    public string Root { get; }

    public IReadOnlyList<string> Files => _files;

    public int Mutations { get; private set; }

    public int Diagnostics { get; private set; }

    public Dictionary<Kind, int> ByKind { get; } = [];

    /// <summary>What broke a rule, each with the mutation that caused it (file, line and what was done).</summary>
    public List<string> Findings { get; } = [];

    /// <summary>The undamaged content loads without a single diagnostic or warning (else nothing could be judged).</summary>
    private readonly Dictionary<string, int> _objects = new(StringComparer.Ordinal);

    public IReadOnlyList<string> Baseline()
    {
        foreach (var scene in new ContentLibrary(Root, new ContentDiagnostics { LogErrors = false }).SceneFiles.Keys) _objects[scene] = CountObjects(scene);
        var problems = ContentValidator.ValidateAll(Root).Select(d => d.ToString()).ToList();
        problems.AddRange(LoadLanguages());
        return problems;
    }

    /// <summary>Every this many mutations of a scene or resource, the damaged content is also played: each scene of the build list loaded into a running game.</summary>
    public int PlayEvery { get; init; } = 10;

    public int Played { get; private set; }

    public void Run(int count, int seed)
    {
        var random = new Random(seed);
        for (var i = 0; i < count; i++)
        {
            var file = _files[random.Next(_files.Count)];
            var original = File.ReadAllText(file);
            var kind = (Kind)random.Next(Enum.GetValues<Kind>().Length);
            var (damaged, what) = Mutate(original, kind, random, file.EndsWith(".po", StringComparison.Ordinal));
            if (damaged == original) continue;
            Mutations++;
            ByKind[kind] = ByKind.GetValueOrDefault(kind) + 1;
            var relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
            File.WriteAllText(file, damaged);
            try
            {
                Check(relative, $"{relative}: {what}");
                // One bad value spoils its field, not the objects around it (a damaged template
                // name loses the objects of that template, which is what it names).
                if (relative.StartsWith("scenes/", StringComparison.Ordinal) && kind is Kind.SwapValues or Kind.WrongType or Kind.HugeNumber && !what.Contains("'template'", StringComparison.Ordinal))
                {
                    var scene = Path.GetFileName(relative)[..^ContentRoot.SceneSuffix.Length];
                    var built = CountObjects(scene);
                    if (built < _objects[scene]) Findings.Add($"{relative}: {what}: {_objects[scene] - built} object(s) of the scene did not load");
                }
                if (Mutations % PlayEvery == 0 && !relative.StartsWith("lang/", StringComparison.Ordinal)) Play($"{relative}: {what}");
            }
            finally
            {
                File.WriteAllText(file, original);
            }
        }
    }

    private void Check(string damagedFile, string mutation)
    {
        IReadOnlyList<ContentDiagnostic> found;
        try
        {
            found = ContentValidator.ValidateAll(Root);
        }
        catch (Exception e)
        {
            Findings.Add($"{mutation}: the loader threw {e.GetType().Name}: {e.Message}\n{Top(e)}");
            return;
        }
        Diagnostics += found.Count;
        foreach (var d in found)
        {
            if (d.File.Length == 0 || (d.Line <= 0 && d.Code != ContentErrors.MissingFile))
                Findings.Add($"{mutation}: a diagnostic without its file and line: {d}");
            // A damaged template or asset is reported in the files that use it as well as in itself;
            // anything else means damage that spread to what was not touched.
            if (d.File != damagedFile && !damagedFile.StartsWith("resources/", StringComparison.Ordinal) && damagedFile != ContentRoot.BuildListFile)
                Findings.Add($"{mutation}: a diagnostic in an undamaged file: {d}");
        }
        if (damagedFile.EndsWith(".po", StringComparison.Ordinal))
        {
            foreach (var problem in LoadLanguages())
            {
                if (!problem.Contains(damagedFile.Split('/')[^1], StringComparison.Ordinal) || !LineMention().IsMatch(problem))
                    Findings.Add($"{mutation}: a language warning without the file and line: {problem}");
            }
        }
    }

    /// <summary>
    /// Starts the game on the damaged content and loads every scene of its build list for a few
    /// frames: a component that throws on what the loader let through is a finding, as is anything
    /// that gets out of a frame. Content mistakes themselves are error lines too, and are expected.
    /// </summary>
    private void Play(string mutation)
    {
        Played++;
        var exceptions = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.Level == LogLevel.Error && ExceptionLine().IsMatch(entry.Text)) exceptions.Add(entry.Text);
        }
        Log.Logged += OnLogged;
        var data = Path.Combine(Root, "..", Path.GetFileName(Root) + "-data");
        try
        {
            Orrery.Game.Quest.QuestStatics.ResetForNewWorld();
            using var host = new Hosting.GameHost(new CommandLine.GameOptions { Headless = true, DataDirectory = data, Language = "en" }, Root, new Hosting.HeadlessBackend());
            if (host.Start() is not null) return;
            foreach (var scene in host.World.Scenes.BuildList.ToList())
            {
                host.World.Scenes.LoadScene(scene);
                for (var frame = 0; frame < 20; frame++) host.Step(Hosting.GameRun.FixedStep);
            }
        }
        catch (Exception e)
        {
            exceptions.Add($"{e.GetType().Name}: {e.Message}\n{Top(e)}");
        }
        finally
        {
            Log.Logged -= OnLogged;
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
        foreach (var e in exceptions.DistinctBy(x => x.Split('\n')[0]))
            Findings.Add($"{mutation}: playing it threw {string.Join("\n", e.Split('\n').Take(6))}");
    }

    // What the engine logs for a component that threw: the exception's type name and message.
    [GeneratedRegex(@"^\w*Exception: |failed to build")]
    private static partial Regex ExceptionLine();

    private int CountObjects(string scene)
    {
        // Built outside a running game, as the content check does; the constructor is the engine's own.
        var built = (Engine.Scenes.Scene)Activator.CreateInstance(typeof(Engine.Scenes.Scene), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance, null, [scene, -1, false], null)!;
        new ContentLibrary(Root, new ContentDiagnostics { LogErrors = false }).BuildScene(scene, built);
        var count = 0;
        var stack = new Stack<Engine.Core.Transform>(built.GetRootObjects().Select(r => r.Transform));
        while (stack.Count > 0)
        {
            var t = stack.Pop();
            count++;
            for (var i = 0; i < t.ChildCount; i++) stack.Push(t.GetChild(i));
        }
        return count;
    }

    /// <summary>Loads every language; the warnings it logs, or the exception that got out.</summary>
    private List<string> LoadLanguages()
    {
        var warnings = new List<string>();
        void OnLogged(LogEntry entry)
        {
            if (entry.Level >= LogLevel.Warning) warnings.Add(entry.Text);
        }
        Log.Logged += OnLogged;
        try
        {
            foreach (var (code, _) in Localization.LanguageFiles(Path.Combine(Root, "lang")).DistinctBy(f => f.Code))
            {
                Localization.Load(Root, code);
            }
        }
        catch (Exception e)
        {
            warnings.Add($"the language loader threw {e.GetType().Name}: {e.Message}\n{Top(e)}");
        }
        finally
        {
            Log.Logged -= OnLogged;
            Localization.Load(_shipped, "en");
        }
        return warnings;
    }

    private static (string Text, string What) Mutate(string text, Kind kind, Random random, bool po)
    {
        var lines = text.Split('\n').ToList();
        var at = random.Next(lines.Count);
        switch (kind)
        {
            case Kind.DeleteLine:
                lines.RemoveAt(at);
                return (string.Join('\n', lines), $"line {at + 1} deleted");
            case Kind.DuplicateLine:
                lines.Insert(at, lines[at]);
                return (string.Join('\n', lines), $"line {at + 1} doubled");
            case Kind.Truncate:
                var cut = random.Next(text.Length);
                return (text[..cut], $"cut off after {cut} characters (line {text[..cut].Count(c => c == '\n') + 1})");
        }
        if (po)
        {
            // Language files have no JSON values: damage a text instead.
            var texts = PoText().Matches(text);
            if (texts.Count == 0) return (text, "");
            var m = texts[random.Next(texts.Count)];
            var replacement = kind switch
            {
                Kind.SwapValues => texts[random.Next(texts.Count)].Value,
                Kind.WrongType => "msgstr 42",
                Kind.HugeNumber => $"msgstr \"{new string('x', 100_000)}\"",
                _ => $"msgstr \"{string.Concat(Enumerable.Repeat("{", 500))}\"",
            };
            return (text[..m.Index] + replacement + text[(m.Index + m.Length)..], $"{kind} at line {LineOf(text, m.Index)}");
        }
        var values = JsonValue().Matches(text);
        if (values.Count == 0) return (text, "");
        var v = values[random.Next(values.Count)];
        var value = v.Groups["value"];
        string with;
        switch (kind)
        {
            case Kind.SwapValues:
                var other = values[random.Next(values.Count)].Groups["value"];
                if (other.Index == value.Index) return (text, "");
                var (first, second) = value.Index < other.Index ? (value, other) : (other, value);
                var swapped = text[..first.Index] + second.Value + text[(first.Index + first.Length)..second.Index] + first.Value + text[(second.Index + second.Length)..];
                var keys = $"'{v.Groups["key"].Value}' and '{values.First(x => x.Groups["value"].Index == other.Index).Groups["key"].Value}'";
                return (swapped, $"values of {keys} at lines {LineOf(text, first.Index)} and {LineOf(text, second.Index)} swapped");
            case Kind.WrongType:
                with = WrongValues[random.Next(WrongValues.Length)];
                break;
            case Kind.HugeNumber:
                with = HugeNumbers[random.Next(HugeNumbers.Length)];
                break;
            default:
                var depth = random.Next(2) == 0 ? random.Next(50, 400) : random.Next(600, 5000);
                with = random.Next(2) == 0
                    ? string.Concat(Enumerable.Repeat("[", depth)) + value.Value + string.Concat(Enumerable.Repeat("]", depth))
                    : string.Concat(Enumerable.Repeat("{\"a\": ", depth)) + value.Value + string.Concat(Enumerable.Repeat("}", depth));
                break;
        }
        return (text[..value.Index] + with + text[(value.Index + value.Length)..], $"{kind} at line {LineOf(text, value.Index)}: '{v.Groups["key"].Value}' {Short(value.Value)} became {Short(with)}");
    }

    private static int LineOf(string text, int index) => text[..index].Count(c => c == '\n') + 1;

    private static string Short(string s) => s.Length <= 40 ? s : s[..37] + "...";

    private static string Top(Exception e) => string.Join("\n", (e.StackTrace ?? "").Split('\n').Take(6));

    // A key and the scalar value after it: "name": "Door", "x": 1.5, "on": true.
    [GeneratedRegex("\"(?<key>[^\"\\n]+)\"\\s*:\\s*(?<value>\"(?:[^\"\\\\\\n]|\\\\.)*\"|-?\\d+(?:\\.\\d+)?(?:[eE][-+]?\\d+)?|true|false|null)")]
    private static partial Regex JsonValue();

    [GeneratedRegex("msgstr \"(?:[^\"\\\\\\n]|\\\\.)*\"")]
    private static partial Regex PoText();

    // "file.po:12" or "line 12".
    [GeneratedRegex(@"(\.po:\d+|line \d+)")]
    private static partial Regex LineMention();

    private static bool IsLink(string file)
    {
        for (var info = new FileInfo(file).Directory; info is not null; info = info.Parent)
            if (info.LinkTarget is not null) return true;
        return false;
    }

    private static void CopyFolder(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    public IEnumerable<string> Report(int seed)
    {
        yield return string.Create(CultureInfo.InvariantCulture,
            $"Content fuzz: seed {seed}, {Mutations} mutations over {_files.Count} files ({string.Join(", ", ByKind.OrderBy(k => k.Key).Select(k => $"{k.Value} {k.Key}"))}), {Diagnostics} diagnostics, {Played} played through every scene, {Findings.Count} findings");
        foreach (var f in Findings.Take(20)) yield return "Content fuzz: " + f;
    }

    public void Dispose()
    {
        try
        {
            Directory.Delete(Root, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is not worth failing a test over.
        }
    }
}
