using System.Globalization;

namespace Orrery.Monkey;

/// <summary>What a monkey run did and what it found, and whether the memory stayed flat.</summary>
internal sealed class MonkeyTally
{
    /// <summary>How much the heap may grow between a scene's baseline visit (see <see cref="Leaks"/>) and its last before it counts as a leak.</summary>
    public const long HeapSlackBytes = 2 * 1024 * 1024;
    public const double HeapSlackShare = 0.15;

    public int Frames { get; set; }
    public int Taps { get; set; }
    public int Aimed { get; set; }
    public int Drags { get; set; }
    public int Keys { get; set; }
    public int Pinches { get; set; }
    public int Typed { get; set; }
    public int SceneChanges { get; set; }
    public int Restarts { get; set; }
    public int Warnings { get; set; }
    public HashSet<string> ScenesVisited { get; } = new(StringComparer.Ordinal);
    public List<string> Errors { get; } = [];
    public List<string> Exceptions { get; } = [];

    /// <summary>Heap after a full collection and live scene objects, a short while after each arrival in a scene.</summary>
    public List<(string Scene, long Heap, int Objects)> Samples { get; } = [];

    public bool Passed => Errors.Count == 0 && Exceptions.Count == 0 && Leaks().Count == 0;

    /// <summary>
    /// Scenes after whose baseline visit the heap no longer comes back within the slack of it (see
    /// below). The baseline is the second visit (the first one fills caches), or, when the run was
    /// still entering scenes it had not seen before then, the first visit after the last such first
    /// entry: the content a newly seen room brings stays cached for the rest of the game, and that is
    /// no leak. A scene needs a visit after its baseline to be judged.
    /// </summary>
    public List<string> Leaks()
    {
        var leaks = new List<string>();
        var lastNewScene = Samples.Select((s, i) => (s.Scene, i)).GroupBy(p => p.Scene).Select(g => g.First().i).DefaultIfEmpty(-1).Max();
        foreach (var group in Samples.Select((s, i) => (s.Scene, s.Heap, Index: i)).GroupBy(s => s.Scene))
        {
            var visits = group.ToList();
            var settled = visits.FindIndex(v => v.Index > lastNewScene);
            if (visits.Count < 3 || settled < 0) continue;
            var from = Math.Max(1, settled);
            if (from >= visits.Count - 1) continue;
            var baseline = visits[from].Heap;
            // What a scene leaves behind stays in every sample after it, whatever the scene, while caches
            // filling and emptying only make the heap swing (a run of the whole house swung between 6
            // and 14 MB for minutes and came back to 6.5 MB in every scene). So the scene is judged by
            // the floor the heap still comes back to: the lowest sample over the last third of the run
            // after its baseline.
            var after = Samples.Count - 1 - visits[from].Index;
            var tail = Math.Max(1, after / 3);
            var floor = Samples.Skip(Samples.Count - tail).Min(v => v.Heap);
            if (floor - baseline > Math.Max(HeapSlackBytes, (long)(baseline * HeapSlackShare)))
                leaks.Add($"{group.Key}: {Mb(baseline)} MB at visit {from + 1}, still {Mb(floor)} MB at the lowest of the last {tail} sample(s) of the run");
        }
        return leaks;
    }

    public IEnumerable<string> Report(float seconds, int seed, TimeSpan wall)
    {
        yield return string.Create(CultureInfo.InvariantCulture,
            $"Monkey: {seconds:0.##} s of play (seed {seed}, {Frames} frames, {wall.TotalSeconds:0.0} s on the clock): {Taps} taps ({Aimed} points aimed at something), {Drags} drags, {Keys} keys, {Pinches} pinches, {Typed} typings, {SceneChanges} scene changes, {Restarts} restarts");
        yield return $"Monkey: scenes visited: {string.Join(", ", ScenesVisited.Order(StringComparer.Ordinal))}";
        foreach (var group in Samples.GroupBy(s => s.Scene).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var visits = group.ToList();
            yield return $"Monkey: {group.Key}: {visits.Count} visits, heap MB per visit {Ends(visits.Select(s => Mb(s.Heap)))}; objects {Ends(visits.Select(s => s.Objects.ToString(CultureInfo.InvariantCulture)))}";
        }
        if (Samples.Count > 0)
            yield return $"Monkey: heap {Mb(Samples[0].Heap)} MB at the first sample, {Mb(Samples[^1].Heap)} MB at the last, {Mb(Samples.Max(s => s.Heap))} MB at most";
        yield return $"Monkey: {Exceptions.Count} exception(s), {Errors.Count} error line(s), {Warnings} warning(s), {Leaks().Count} scene(s) growing";
        foreach (var e in Exceptions.Take(10)) yield return "Monkey: exception: " + Head(e);
        foreach (var e in Errors.DistinctBy(FirstLine).Take(10)) yield return $"Monkey: error ({Errors.Count(x => FirstLine(x) == FirstLine(e))}x): " + Head(e);
        foreach (var l in Leaks()) yield return "Monkey: memory grows: " + l;
        yield return Passed ? "Monkey: passed" : "Monkey: FAILED";
    }

    /// <summary>The first and last few of a long series.</summary>
    private static string Ends(IEnumerable<string> series)
    {
        var all = series.ToList();
        return all.Count <= 12 ? string.Join(" ", all) : string.Join(" ", all.Take(6)) + " … " + string.Join(" ", all.TakeLast(6));
    }

    private static string FirstLine(string text) => text.Split('\n', 2)[0];

    /// <summary>The message and the top of its stack trace.</summary>
    private static string Head(string text) => string.Join("\n", text.Split('\n').Take(8));

    private static string Mb(long bytes) => (bytes / (1024.0 * 1024.0)).ToString("0.0", CultureInfo.InvariantCulture);
}
