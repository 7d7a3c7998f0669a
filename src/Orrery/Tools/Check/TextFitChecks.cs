using System.Globalization;
using Orrery.Desktop;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Events;
using Orrery.Engine.Localization;
using Orrery.Engine.UI;
using Orrery.Game.Dialogs;

namespace Orrery.Tools.Check;

/// <summary>
/// Texts that do not fit their box, measured as the window draws them at the design resolution
/// (the game's font, its size steps and its line breaking) in every language: the texts a term
/// fills in (menu labels), and each phrase of a room in the dialog box that says it.
/// </summary>
internal sealed class TextFitChecks
{
    private readonly LoadedContent _content;
    private readonly List<Finding> _findings;
    private readonly TextMeasure? _measure;
    private readonly Dictionary<string, IReadOnlyDictionary<string, string>> _languages = new(StringComparer.Ordinal);
    private readonly HashSet<(string, string, string)> _reported = [];

    public TextFitChecks(LoadedContent content, List<Finding> findings)
    {
        _content = content;
        _findings = findings;
        _measure = TextMeasure.ForContent(content.Root);
        var folder = Path.Combine(content.Root, Localization.FolderName);
        if (!Directory.Exists(folder)) return;
        foreach (var (code, file) in Localization.LanguageFiles(folder))
        {
            var terms = PoReader.Read(file, code).Terms;
            if (_languages.TryGetValue(code, out var known))
            {
                var merged = new Dictionary<string, string>(known, StringComparer.Ordinal);
                foreach (var (k, v) in terms) merged.TryAdd(k, v);
                _languages[code] = merged;
            }
            else _languages[code] = terms;
        }
    }

    /// <summary>Whether texts can be measured: without a font file the game draws its built-in font, which this does not measure.</summary>
    public bool CanMeasure => _measure is not null;

    /// <summary>Checks the room that is running, with its objects' places noted in <paramref name="sites"/>.</summary>
    public void CheckRoom(World world, string sceneFile, ContentSites sites)
    {
        if (_measure is null) return;
        var objects = world.Scenes.LoadedScenes.Append(world.Scenes.PersistentScene)
            .SelectMany(s => s.GetRootObjects()).SelectMany(r => r.Transform.SelfAndDescendants(true)).ToList();
        foreach (var label in objects.Select(o => o.GetComponent<LocalizedText>()).OfType<LocalizedText>())
        {
            if (label.GetComponent<Text>() is not { } text || string.IsNullOrEmpty(label.term)) continue;
            Check(label.term, text, sites.Locate(label, "term") ?? sites.Locate(label), sceneFile);
        }
        var dialog = objects.Select(o => o.GetComponent<UIDialog>()).OfType<UIDialog>().FirstOrDefault()?.message;
        if (dialog is null) return;
        foreach (var (term, where) in Phrases(world, sites))
            Check(term, dialog, where, sceneFile);
    }

    private static IEnumerable<(string Term, ContentLocation? Where)> Phrases(World world, ContentSites sites)
    {
        // Only what the room itself says: a copy of a template brings no phrases of its own.
        foreach (var component in world.Scenes.ActiveScene.GetRootObjects().SelectMany(r => r.Transform.SelfAndDescendants(true)).SelectMany(o => o.Components))
        {
            foreach (var v in LoadedContent.Values(component))
            {
                if (v.Value is PersistentCall { MethodName: "SayPhrase", StaticArgument: string said } call) yield return (said, sites.Find(call));
                else if (v.Holder is DialogPhrase && v.Member == "i2Key" && v.Value is string key && key.Length > 0) yield return (key, sites.Find(v.Holder, "i2Key"));
            }
        }
    }

    private void Check(string term, Text text, ContentLocation? where, string sceneFile)
    {
        if (text.Transform is not RectTransform rt) return;
        var box = rt.Rect;
        var size = (float)text.fontSize;
        if (box.width <= 0 || box.height <= 0 || size <= 0) return;
        var boxPath = LoadedContent.PathOf(text.SceneObject);
        foreach (var (code, terms) in _languages.OrderBy(l => l.Key, StringComparer.Ordinal))
        {
            if (!terms.TryGetValue(term, out var shown) || !_reported.Add((term, code, boxPath))) continue;
            var lines = _measure!.Lines(shown, text.wrap ? box.width : float.PositiveInfinity, size);
            var widest = lines.Count == 0 ? 0f : lines.Max(l => _measure.Width(l, size));
            var height = TextMeasure.BlockHeight(lines.Count, size);
            if (widest <= box.width + 0.5f && height <= box.height + 0.5f) continue;
            var why = widest > box.width + 0.5f
                ? string.Create(CultureInfo.InvariantCulture, $"a line is {widest:0} px wide")
                : string.Create(CultureInfo.InvariantCulture, $"its {lines.Count} lines are {height:0} px high");
            _findings.Add(Finding.At(CheckCodes.TextDoesNotFit, Severity.Warning,
                string.Create(CultureInfo.InvariantCulture, $"the '{code}' text of '{term}' does not fit '{boxPath}' ({box.width:0}x{box.height:0} at size {size:0}): {why}"),
                where, sceneFile, where?.ObjectPath ?? boxPath, where?.Field));
        }
    }
}
