using System.Collections;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Content;

/// <summary>
/// The mistakes found while loading content, each kept and logged once however often the file
/// is loaded again (a scene is rebuilt on every visit; its mistakes are not news the second time).
/// </summary>
public sealed class ContentDiagnostics : IReadOnlyList<ContentDiagnostic>
{
    private readonly List<ContentDiagnostic> _items = [];
    private readonly HashSet<ContentDiagnostic> _seen = [];

    /// <summary>Whether each new diagnostic is also written to the engine log as an error.</summary>
    public bool LogErrors { get; set; } = true;

    /// <summary>Raised once per new diagnostic.</summary>
    public event Action<ContentDiagnostic>? Reported;

    public int Count => _items.Count;

    public ContentDiagnostic this[int index] => _items[index];

    /// <summary>Adds a diagnostic unless the same one was reported before; false when it was.</summary>
    public bool Report(ContentDiagnostic diagnostic, object? context = null)
    {
        if (!_seen.Add(diagnostic)) return false;
        _items.Add(diagnostic);
        if (LogErrors) Log.Error(diagnostic.ToString(), context);
        Reported?.Invoke(diagnostic);
        return true;
    }

    public IEnumerable<ContentDiagnostic> InFile(string file) => _items.Where(d => d.File == file);

    public IEnumerable<ContentDiagnostic> WithCode(string code) => _items.Where(d => d.Code == code);

    public void Clear()
    {
        _items.Clear();
        _seen.Clear();
    }

    public IEnumerator<ContentDiagnostic> GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
