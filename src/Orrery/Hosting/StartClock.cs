using System.Diagnostics;

namespace Orrery.Hosting;

/// <summary>How long ago the process started, for the start-up line of the log.</summary>
internal static class StartClock
{
    /// <summary>Milliseconds since the process started, or null where the system does not say.</summary>
    public static double? MillisecondsSinceStart()
    {
        try
        {
            using var self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalMilliseconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }

    public static string Describe() => MillisecondsSinceStart() is { } ms ? $"{ms:0} ms after the start" : "";
}
