using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Orrery.Engine.Diagnostics;
using Raylib_cs;

namespace Orrery.Desktop;

/// <summary>
/// Sends the native library's own messages to the engine log. Only its warnings and errors are
/// let through: its information lines (driver, extensions, every texture upload) would drown the
/// game's own lines and make a windowed run's log counts differ from a headless one's.
/// </summary>
public static unsafe class RaylibLog
{
    private const string Context = "raylib";
    private static bool _installed;

    public static void Install()
    {
        if (_installed) return;
        _installed = true;
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnMessage(int level, sbyte* format, sbyte* args)
    {
        try
        {
            var text = Logging.GetLogMessage((IntPtr)format, (IntPtr)args);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(text, Context);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(text, Context);
                    break;
                default:
                    Log.Info(text, Context);
                    break;
            }
        }
        catch (Exception)
        {
            // An exception must never unwind into native code.
        }
    }
}
