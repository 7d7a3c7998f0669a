using System.Globalization;
using System.Text;

namespace Orrery.Bench.Frames;

/// <summary>
/// The raw figures of one measured run, written by the run itself as JSON: each frame's time and
/// managed allocation on the drawing thread, the frames in which the scene changed, the peak memory.
/// </summary>
public sealed class RunStats
{
    public List<double> FrameMs { get; } = [];
    public List<long> AllocatedBytes { get; } = [];
    public List<int> SceneSwitchFrames { get; } = [];
    public long PeakBytes { get; set; }

    /// <summary>Peak resident memory of this process (the high-water mark of its physical memory).</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                var kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        using var self = System.Diagnostics.Process.GetCurrentProcess();
        return self.PeakWorkingSet64;
    }

    public void Save(string path)
    {
        var sb = new StringBuilder();
        sb.Append("{\"peakBytes\":").Append(PeakBytes.ToString(CultureInfo.InvariantCulture));
        sb.Append(",\"frameMs\":[").AppendJoin(',', FrameMs.Select(v => v.ToString("0.####", CultureInfo.InvariantCulture))).Append(']');
        sb.Append(",\"allocatedBytes\":[").AppendJoin(',', AllocatedBytes).Append(']');
        sb.Append(",\"sceneSwitchFrames\":[").AppendJoin(',', SceneSwitchFrames).Append("]}");
        File.WriteAllText(path, sb.ToString());
    }

    public static RunStats Load(string path)
    {
        using var doc = System.Text.Json.JsonDocument.Parse(File.ReadAllText(path));
        var root = doc.RootElement;
        var stats = new RunStats { PeakBytes = root.GetProperty("peakBytes").GetInt64() };
        foreach (var v in root.GetProperty("frameMs").EnumerateArray()) stats.FrameMs.Add(v.GetDouble());
        foreach (var v in root.GetProperty("allocatedBytes").EnumerateArray()) stats.AllocatedBytes.Add(v.GetInt64());
        foreach (var v in root.GetProperty("sceneSwitchFrames").EnumerateArray()) stats.SceneSwitchFrames.Add(v.GetInt32());
        return stats;
    }
}
