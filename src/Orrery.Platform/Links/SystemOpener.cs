using System.ComponentModel;
using System.Diagnostics;
using System.Runtime.InteropServices;
using Orrery.Engine.Diagnostics;

namespace Orrery.Platform.Links;

/// <summary>
/// The desktop's opener for links: xdg-open on Linux and the BSDs, open on macOS, the shell's
/// open verb on Windows (what <c>start</c> uses, without going through a command interpreter).
/// The link goes to the opener as one argument and never through a shell, so nothing in it is
/// read as a command.
/// </summary>
public sealed class SystemOpener : ISystemOpener
{
    public bool Open(Uri link)
    {
        var start = StartInfoFor(link, CurrentOs());
        try
        {
            using var process = Process.Start(start);
            return process is not null || start.UseShellExecute;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"The link '{link.AbsoluteUri}' could not be opened: '{start.FileName}' did not start ({e.Message})");
            return false;
        }
    }

    public enum Os
    {
        Linux,
        MacOs,
        Windows,
    }

    public static Os CurrentOs() =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? Os.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? Os.MacOs
        : Os.Linux;

    /// <summary>How the opener is started on <paramref name="os"/>: the program and its one argument, the link.</summary>
    public static ProcessStartInfo StartInfoFor(Uri link, Os os)
    {
        var text = link.AbsoluteUri;
        if (os == Os.Windows) return new ProcessStartInfo(text) { UseShellExecute = true };
        var start = new ProcessStartInfo(os == Os.MacOs ? "open" : "xdg-open") { UseShellExecute = false };
        start.ArgumentList.Add(text);
        return start;
    }
}
