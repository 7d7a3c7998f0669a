/*
 * Compares each generated file with the copy on disk, then writes it or, in check mode, counts the
 * difference. Callers pass their outputs through Write first, because ReportStale and Finish read
 * the path set and counters that it fills. Finish turns those counters into a summary line and an
 * exit code.
 */
namespace Orrery.ArtGen;

/// <summary>
/// Writes generated files only when their bytes change, remembers what was produced, and in
/// check mode only compares.
/// </summary>
public sealed class OutputSet(string root, bool checkOnly)
{
    /// <summary>
    /// Full paths, compared case-sensitively, so a lookup must go through Path.GetFullPath just as
    /// Write does.
    /// </summary>
    private readonly HashSet<string> produced = new(StringComparer.Ordinal);
    private int written, unchanged, differing;
    private long totalBytes;

    public void Write(string path, byte[] bytes, string info)
    {
        string full = Path.GetFullPath(path);
        produced.Add(full);
        totalBytes += bytes.Length;
        // Existence is tested first because ReadAllBytes throws on a missing file.
        bool same = File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes);
        string state;
        if (same)
        {
            unchanged++;
            state = "same";
        }
        else if (checkOnly)
        {
            differing++;
            state = File.Exists(full) ? "DIFFERS" : "MISSING";
        }
        else
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            written++;
            state = "written";
        }
        Console.WriteLine($"  {Path.GetRelativePath(root, full),-52} {info,-44} {bytes.Length / 1024.0,8:0.0} KiB  {state}");
    }

    /// <summary>Names generated-looking files that no source produces any more; deletes nothing.</summary>
    public void ReportStale(bool sprites, bool sounds)
    {
        // Only kinds generated in this run are scanned; otherwise a sprites-only run would list
        // every sound as stale.
        var folders = new List<(string Dir, string Pattern)>();
        if (sprites)
        {
            folders.Add((Path.Combine(root, "content", "sprites"), "*.png"));
        }
        if (sounds)
        {
            folders.Add((Path.Combine(root, "content", "sounds"), "*.wav"));
        }
        foreach ((string dir, string pattern) in folders.Where(f => Directory.Exists(f.Dir)))
        {
            foreach (string file in Directory.EnumerateFiles(dir, pattern, SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                if (!produced.Contains(Path.GetFullPath(file)))
                {
                    Console.WriteLine($"  note: {Path.GetRelativePath(root, file)} has no source any more");
                }
            }
        }
    }

    public int Finish()
    {
        Console.WriteLine($"{produced.Count} files, {totalBytes / (1024.0 * 1024.0):0.00} MiB: {written} written, {unchanged} unchanged" +
            (checkOnly ? $", {differing} missing or different" : ""));
        // Three differing files still give 1, and outside check mode differing stays 0.
        return checkOnly && differing > 0 ? 1 : 0;
    }
}
