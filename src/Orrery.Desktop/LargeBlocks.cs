using System.Runtime.InteropServices;

namespace Orrery.Desktop;

/// <summary>
/// Pictures are read into large blocks of native memory that live only until they are on the
/// graphics card. The C library's allocator keeps such blocks once freed (it raises the size from
/// which it maps memory of its own to the largest block freed so far), so every room's pictures
/// would stay in the process after use. Fixing that size keeps large blocks mapped and gives
/// them back when freed. Only where the C library has the setting (glibc); elsewhere nothing changes.
/// </summary>
internal static partial class LargeBlocks
{
    private const int MmapThreshold = -3;
    private const int Threshold = 128 * 1024;
    private static bool _done;

    public static void ReturnWhenFreed()
    {
        if (_done || !OperatingSystem.IsLinux()) return;
        _done = true;
        try
        {
            _ = SetOption(MmapThreshold, Threshold);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Another C library: its own way of handling large blocks stands.
        }
    }

    [LibraryImport("libc", EntryPoint = "mallopt")]
    private static partial int SetOption(int option, int value);
}
