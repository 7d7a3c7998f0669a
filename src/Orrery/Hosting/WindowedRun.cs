using Orrery.CommandLine;
using Orrery.Desktop;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Scripting;

namespace Orrery.Hosting;

/// <summary>A run in the game's window: the same host and loop as headless, plus drawing, real devices and window events.</summary>
internal static class WindowedRun
{
    public const string Title = "The Orrery House";

    /// <summary>Longest frame the game steps at once, so a stall (a dragged window) does not jump the game ahead.</summary>
    private const float MaxFrameTime = 0.1f;

    public static int Run(GameOptions options, string content, Script? script, TextWriter stdout, TextWriter stderr, Func<ISceneSource>? sceneSource = null, IRunObserver? observer = null)
    {
        // Opening the window takes a while: the store, the content and the font are got ready meanwhile.
        EarlyStart? early = null;
        if (sceneSource is null)
        {
            Log.ResetCounts();
            early = EarlyStart.Begin(GameHost.PlatformOptionsFor(options), content, options.StartScene);
        }
        FontLocator.Prefetch(content);
        DesktopWindow window;
        try
        {
            window = DesktopWindow.Open(Title, options.WindowWidth, options.WindowHeight, capFrameRate: !options.Uncapped, multisample: options.Multisample);
        }
        catch (InvalidOperationException e)
        {
            early?.Abandon();
            stderr.WriteLine(e.Message);
            return ExitCodes.NoDisplay;
        }
        using (window)
        {
            WindowIcon.Apply(content);
            window.ShapeScreen();
            using var backend = new DesktopBackend(window, content);
            using var host = new GameHost(options, content, backend, sceneSource) { Early = early };
            var input = new RaylibInput();
            var designer = new Tools.Designer.DesignerSession(options);
            return GameRun.Play(host, script, stdout, stderr,
                loop: runner => Loop(host, window, input, runner, options, backend, designer, observer),
                observer: observer,
                beforeQuit: () =>
                {
                    if (options.ScreenshotFile is { } shot && host.IsRunning && backend.Presenter is { } presenter)
                    {
                        window.RequestScreenshot(shot);
                        presenter.Draw(host.World);
                    }
                });
        }
    }

    private static void Loop(GameHost host, DesktopWindow window, RaylibInput input, ScriptRunner? runner, GameOptions options, DesktopBackend backend, Tools.Designer.DesignerSession designer, IRunObserver? observer)
    {
        var limit = GameRun.FrameLimit(options);
        var frames = 0;
        var focused = true;
        var minimized = false;
        using var stop = new GameRun.StopSignal();
        while (true)
        {
            if (stop.Requested)
            {
                runner?.Abort("the run was interrupted before the script ended");
                return;
            }
            if (window.CloseRequested)
            {
                runner?.Abort("the window was closed before the script ended");
                return;
            }
            if (host.QuitRequested)
            {
                // A script may end with the step that quits (the menu's Exit) and checks after it
                // that take no frame; only steps that still need frames are cut short.
                if (runner is not null && runner.Advance()) runner.Abort("the game quit before the script ended");
                return;
            }
            var nowFocused = window.IsFocused;
            if (nowFocused != focused)
            {
                focused = nowFocused;
                host.World.NotifyFocus(focused);
            }
            var nowMinimized = window.IsMinimized;
            if (nowMinimized != minimized)
            {
                minimized = nowMinimized;
                host.World.NotifyPause(minimized);
            }

            window.ShapeScreen();
            input.Poll(host.Feed, window.Letterbox, devicesDriveGame: runner is null && !designer.CapturesPointer(window));
            designer.Frame(host, backend.Presenter, backend.Fonts);
            if (input.FullScreenRequested) window.ToggleFullScreen();
            if (runner is not null && !runner.Advance()) return;
            if (limit is { } max && frames >= max)
            {
                runner?.Abort($"the run reached its limit of {max} frames before the script ended");
                return;
            }
            // A script steps exact frames, as headless, so both end in the same state.
            var dt = runner is not null ? GameRun.FixedStep : Math.Clamp(window.FrameTime, 0f, MaxFrameTime);
            host.Step(dt);
            frames++;
            if (frames == 1)
            {
                Log.Info($"First frame drawn {StartClock.Describe()}".TrimEnd());
                CodeWarmup.Start(typeof(Engine.Core.World).Assembly, typeof(DesktopWindow).Assembly, typeof(Game.Flow.SceneLoader).Assembly);
            }
            observer?.FrameEnded(host);
        }
    }
}
