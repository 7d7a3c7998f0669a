using Orrery.Engine.Diagnostics;
using Raylib_cs;
using EngineVector2 = Orrery.Engine.Maths.Vector2;

namespace Orrery.Desktop;

/// <summary>
/// The game's native window: resizable, vsync-capped, never larger than the screen it opens on,
/// full screen on F11 or Alt+Enter. The game's screen takes the window's shape (see
/// <see cref="Engine.Core.Screen"/>), so the picture fills it without bars. Open it only after <see cref="DisplayCheck.Problem()"/> said yes.
/// </summary>
public sealed class DesktopWindow : IDisposable
{
    private readonly List<string> _pendingScreenshots = [];
    private bool _open;
    private int _restoreWidth;
    private int _restoreHeight;

    private DesktopWindow() { }

    /// <summary>
    /// The flags the window is created with (a benchmark's bare window uses the same). Sprites
    /// bring their own soft edges, so multisampling only smooths the few untextured shapes with
    /// slanted or round edges (the on-screen keypad's keys); under a software renderer it doubles
    /// the time of a frame, so it is off unless asked for.
    /// </summary>
    public static ConfigFlags CreationFlags(bool capFrameRate, bool multisample = false) =>
        ConfigFlags.ResizableWindow | (multisample ? ConfigFlags.Msaa4xHint : 0) | (capFrameRate ? ConfigFlags.VSyncHint : 0);

    /// <param name="capFrameRate">False for measuring: no vsync and no frame limiter.</param>
    /// <param name="multisample">Smooths the edges of untextured shapes, at a cost (see <see cref="CreationFlags"/>).</param>
    public static DesktopWindow Open(string title, int width, int height, bool capFrameRate = true, bool multisample = false)
    {
        var problem = DisplayCheck.Problem();
        if (problem is not null) throw new InvalidOperationException(problem);
        RaylibLog.Install();
        // Opened hidden: the monitor's size can only be asked once the window system is up, and
        // the window is sized to it before anyone sees it.
        Raylib.SetConfigFlags(CreationFlags(capFrameRate, multisample) | ConfigFlags.HiddenWindow);
        Raylib.InitWindow(width, height, title);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened (see the log for the reason)");
        var monitor = Raylib.GetCurrentMonitor();
        var (monitorWidth, monitorHeight) = (Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
        var (fitWidth, fitHeight) = WindowSizing.Fit(width, height, monitorWidth, monitorHeight);
        if ((fitWidth, fitHeight) != (width, height))
        {
            Log.Info($"Window {width}x{height} does not fit the {monitorWidth}x{monitorHeight} screen; opened at {fitWidth}x{fitHeight}");
            (width, height) = (fitWidth, fitHeight);
            Raylib.SetWindowSize(width, height);
        }
        if (monitorWidth > 0 && monitorHeight > 0)
        {
            var origin = Raylib.GetMonitorPosition(monitor);
            Raylib.SetWindowPosition((int)origin.X + (monitorWidth - width) / 2, (int)origin.Y + (monitorHeight - height) / 2);
        }
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        Raylib.SetWindowMinSize(320, 180);
        // Escape is the game's back key, not a way to close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        // Vsync caps the frame rate where the driver honours it; the frame limiter keeps virtual
        // displays (which have no vertical blank) at the same rate.
        var refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        var fps = refresh is >= 30 and <= 360 ? refresh : 60;
        Raylib.SetTargetFPS(capFrameRate ? fps : 0);
        var window = new DesktopWindow { _open = true, _restoreWidth = width, _restoreHeight = height };
        Log.Info(capFrameRate ? $"Window {width}x{height} opened, {fps} frames a second" : $"Window {width}x{height} opened, frames uncapped");
        return window;
    }

    public bool IsOpen => _open;

    /// <summary>The player closed the window (its close button or the system's close shortcut).</summary>
    public bool CloseRequested => _open && Raylib.WindowShouldClose();

    public bool IsFocused => _open && Raylib.IsWindowFocused();

    public bool IsMinimized => _open && Raylib.IsWindowMinimized();

    public bool IsFullScreen => _open && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>Seconds the last frame took, as the window measured it.</summary>
    public float FrameTime => Raylib.GetFrameTime();

    public void OpenUrl(string url) => Raylib.OpenURL(url);

    public int Width => Raylib.GetScreenWidth();

    public int Height => Raylib.GetScreenHeight();

    /// <summary>How the game's screen sits in the window right now (it has the window's shape; only rounding is left over).</summary>
    public Letterbox Letterbox => new(Width, Height, Engine.Core.Screen.Width, Engine.Core.Screen.Height);

    /// <summary>Gives the game's screen the window's current shape.</summary>
    public void ShapeScreen() => Engine.Core.Screen.FitWindow(Width, Height);

    public EngineVector2 MouseWindowPosition
    {
        get
        {
            var m = Raylib.GetMousePosition();
            return new EngineVector2(m.X, m.Y);
        }
    }

    public void ToggleFullScreen()
    {
        if (!IsFullScreen)
        {
            _restoreWidth = Width;
            _restoreHeight = Height;
            Raylib.ToggleBorderlessWindowed();
            Log.Info("Full screen");
        }
        else
        {
            Raylib.ToggleBorderlessWindowed();
            Raylib.SetWindowSize(_restoreWidth, _restoreHeight);
            Log.Info($"Windowed {_restoreWidth}x{_restoreHeight}");
        }
    }

    /// <summary>Saves a PNG of the next finished frame (taken just before it is shown).</summary>
    public void RequestScreenshot(string path) => _pendingScreenshots.Add(path);

    public bool HasPendingScreenshots => _pendingScreenshots.Count > 0;

    public void BeginFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Raylib_cs.Color.Black);
    }

    /// <summary>Takes the requested screenshots of what was drawn, then shows the frame (and polls input).</summary>
    public void EndFrame()
    {
        if (_pendingScreenshots.Count > 0)
        {
            foreach (var path in _pendingScreenshots) Capture(path);
            _pendingScreenshots.Clear();
        }
        Raylib.EndDrawing();
    }

    /// <summary>
    /// Writes what has been drawn so far to a PNG. Reads the frame being drawn, so it must be
    /// called before the frame is shown; the built-in screenshot call would drop the folder.
    /// </summary>
    public static bool Capture(string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        try
        {
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Cannot create the folder of the screenshot '{full}': {e.Message}");
            return false;
        }
        // Draw calls are batched: what is still queued must reach the frame before it is read.
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            if (!Raylib.ExportImage(image, full))
            {
                Log.Error($"Cannot write the screenshot '{full}'");
                return false;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Log.Info($"Screenshot '{full}'");
        return true;
    }

    public void Dispose()
    {
        if (!_open) return;
        _open = false;
        Raylib.CloseWindow();
    }
}
