using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Rendering;

/// <summary>
/// The named sorting layers in draw order: a renderer on a later layer is drawn over every
/// renderer of an earlier one, whatever their orders within the layer. A name that is not
/// registered falls back to "Default" and is reported once.
/// </summary>
public static class SortingLayers
{
    public const string DefaultLayer = "Default";

    private static readonly string[] Standard = ["Background", DefaultLayer, "Foreground", "UI"];
    private static readonly object Gate = new();
    private static string[] _names = Standard;
    private static readonly HashSet<string> Reported = new(StringComparer.Ordinal);

    /// <summary>The layer names, first drawn first.</summary>
    public static IReadOnlyList<string> Names => _names;

    /// <summary>Replaces the layer list; "Default" is appended when missing, so renderers always have a layer.</summary>
    public static void Configure(IEnumerable<string> names)
    {
        var list = new List<string>();
        foreach (var n in names)
            if (!string.IsNullOrEmpty(n) && !list.Contains(n)) list.Add(n);
        if (!list.Contains(DefaultLayer)) list.Add(DefaultLayer);
        lock (Gate)
        {
            _names = [.. list];
            Reported.Clear();
        }
    }

    /// <summary>Back to Background, Default, Foreground, UI.</summary>
    public static void Reset() => Configure(Standard);

    public static bool Exists(string? name) => name is not null && Array.IndexOf(_names, name) >= 0;

    /// <summary>Draw index of a layer; unknown or empty names count as "Default".</summary>
    public static int IndexOf(string? name, object? context = null)
    {
        var names = _names;
        if (!string.IsNullOrEmpty(name))
        {
            var i = Array.IndexOf(names, name);
            if (i >= 0) return i;
            bool first;
            lock (Gate) first = Reported.Add(name);
            if (first) Log.Warning($"Unknown sorting layer '{name}', drawn on '{DefaultLayer}'", context);
        }
        return Array.IndexOf(names, DefaultLayer);
    }
}
