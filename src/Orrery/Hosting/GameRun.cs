using System.Runtime.InteropServices;
using Orrery.CommandLine;
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Scenes;
using Orrery.Scripting;

namespace Orrery.Hosting;

/// <summary>
/// The executable from options to exit code: parse, check, start the game headless or in a
/// window, play the script or run until told to stop, dump the state, quit cleanly.
/// </summary>
public static class GameRun
{
    public const float FixedStep = ScriptRunner.FrameTime;

    public static int Run(IReadOnlyList<string> args, TextWriter? stdout = null, TextWriter? stderr = null) =>
        Run(args, stdout, stderr, null);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter?, TextWriter?)"/>, with scenes built by code instead of the content's (tests, tools).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter? stdout, TextWriter? stderr, Func<ISceneSource>? sceneSource) =>
        Run(args, stdout, stderr, sceneSource, null);

    /// <summary>As <see cref="Run(IReadOnlyList{string}, TextWriter?, TextWriter?)"/>, watched frame by frame (the frame benchmark).</summary>
    internal static int Run(IReadOnlyList<string> args, TextWriter? stdout, TextWriter? stderr, Func<ISceneSource>? sceneSource, IRunObserver? observer)
    {
        stdout ??= Console.Out;
        stderr ??= Console.Error;

        GameOptions options;
        try
        {
            options = CommandLineParser.Parse(args);
        }
        catch (CommandLineException e)
        {
            stderr.WriteLine($"{e.Message}. Try --help.");
            return ExitCodes.Usage;
        }
        // The console is for what needs attention; the log file in the data folder keeps every line.
        Log.SetConsoleLevel(options.Verbose ? LogLevel.Info : LogLevel.Warning);
        if (options.Help)
        {
            stdout.WriteLine(CommandLineParser.HelpText);
            return ExitCodes.Success;
        }
        if (options.RunsTool) return Tools.ToolRun.Run(options, stdout, stderr);
        Game.Flow.PlayerNotice.ShowDetails = options.Designer;
        if (options.CheckImageFile is { } image)
        {
            var problem = Desktop.ImageCheck.Problem(image);
            if (problem is null)
            {
                stdout.WriteLine($"'{image}' is not blank ({Desktop.ImageCheck.DistinctColors(image)} colours or more)");
                return ExitCodes.Success;
            }
            stderr.WriteLine(problem);
            return ExitCodes.Failed;
        }

        Script? script = null;
        if (options.ScriptFile is { } scriptFile)
        {
            if (!File.Exists(scriptFile))
            {
                stderr.WriteLine($"The script '{scriptFile}' does not exist");
                return ExitCodes.Usage;
            }
            try
            {
                script = Script.Load(scriptFile);
            }
            catch (ScriptParseException e)
            {
                stderr.WriteLine(e.Message);
                return ExitCodes.Usage;
            }
        }

        var content = FindContent(options.ContentDirectory, sceneSource is not null, out var contentProblem);
        if (content is null)
        {
            stderr.WriteLine(contentProblem);
            return ExitCodes.Usage;
        }

        // Refused before any window opens, so a second copy never flashes one.
        if (SecondCopyProblem(options) is { } secondCopy)
        {
            stderr.WriteLine(secondCopy);
            return ExitCodes.SecondCopy;
        }

        if (options.MonkeySeconds is not null) return Monkey.MonkeyRun.Run(options, content, stdout, stderr, sceneSource);

        if (!options.Headless && Desktop.DisplayCheck.Problem() is { } noDisplay)
        {
            stderr.WriteLine(noDisplay);
            return ExitCodes.NoDisplay;
        }

        return options.Headless
            ? RunHeadless(options, content, script, stdout, stderr, sceneSource, observer)
            : WindowedRun.Run(options, content, script, stdout, stderr, sceneSource, observer);
    }

    /// <summary>The content folder: given, or shipped next to the executable (or above it in the source tree). Scenes built by code need only an existing folder.</summary>
    private static string? FindContent(string? given, bool scenesFromCode, out string? problem)
    {
        problem = null;
        if (scenesFromCode)
        {
            if (given is not null && Directory.Exists(given)) return Path.GetFullPath(given);
            problem = $"The content folder '{given}' does not exist";
            return null;
        }
        var found = ContentRoot.Find(given);
        if (found is not null) return found;
        problem = given is null
            ? $"The shipped content was not found (a '{ContentRoot.FolderName}' folder with {ContentRoot.BuildListFile}, next to the executable or above it); give one with --content DIR"
            : !Directory.Exists(given)
                ? $"The content folder '{given}' does not exist"
                : Unreadable(given) ?? Unreadable(Path.Combine(given, ContentRoot.FolderName))
                    ?? $"'{given}' is not a content folder: it has no {ContentRoot.BuildListFile} (nor has '{Path.Combine(given, ContentRoot.FolderName)}')";
        return null;
    }

    /// <summary>Why an existing folder, or its build list, cannot be read; null when it can (or the folder is not there).</summary>
    private static string? Unreadable(string folder)
    {
        if (!Directory.Exists(folder)) return null;
        try
        {
            // Listing the folder is what a missing read permission refuses; a stat of the build list alone would only say "not there".
            if (!Directory.EnumerateFileSystemEntries(folder, ContentRoot.BuildListFile).Any()) return null;
            using var _ = File.OpenRead(Path.Combine(folder, ContentRoot.BuildListFile));
            return null;
        }
        catch (Exception e) when (e is UnauthorizedAccessException or IOException)
        {
            return $"The content folder '{folder}' cannot be read: {e.Message}";
        }
    }

    /// <summary>The refusal when another copy of the game holds the data folder, else null. The lock is let go at once; the game takes it again as it starts.</summary>
    private static string? SecondCopyProblem(GameOptions options)
    {
        var folder = Platform.Storage.DataDirectory.Locate(options.DataDirectory);
        // The first copy always leaves its lock file; without one there is nothing to ask.
        if (!File.Exists(Path.Combine(folder, Platform.Storage.InstanceLock.DefaultFileName))) return null;
        using var probe = Platform.Storage.InstanceLock.Acquire(folder);
        return probe.Status == Platform.Storage.InstanceLockStatus.HeldByAnotherCopy ? probe.Message : null;
    }

    private static int RunHeadless(GameOptions options, string content, Script? script, TextWriter stdout, TextWriter stderr, Func<ISceneSource>? sceneSource, IRunObserver? observer)
    {
        var backend = new HeadlessBackend();
        using var host = new GameHost(options, content, backend, sceneSource);
        return Play(host, script, stdout, stderr,
            loop: runner => HeadlessLoop(host, runner, options, observer),
            observer: observer,
            beforeQuit: () =>
            {
                if (options.ScreenshotFile is { } shot) backend.RequestScreenshot(shot);
            });
    }

    /// <summary>Starts the host, runs the loop, reports the script's outcome, dumps the state and quits.</summary>
    internal static int Play(GameHost host, Script? script, TextWriter stdout, TextWriter stderr, Action<ScriptRunner?> loop, Action? beforeQuit = null, IRunObserver? observer = null)
    {
        // The dumped log counts speak of this run only (a start begun early reset them before it began).
        if (host.Early is null) Log.ResetCounts();
        var startFailure = host.Start();
        if (startFailure is { } f)
        {
            stderr.WriteLine(f.Message);
            return f.Code;
        }
        observer?.Started(host);
        var scriptHost = script is null ? null : new ScriptHost(host);
        var runner = script is null ? null : new ScriptRunner(script, scriptHost!);
        try
        {
            loop(runner);
        }
        finally
        {
            beforeQuit?.Invoke();
            if (host.Options.DumpStateFile is { } dump && host.IsRunning)
            {
                try
                {
                    StateDump.Write(dump, host.World, host.Store);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    stderr.WriteLine($"Cannot write the state dump '{dump}': {e.Message}");
                }
            }
            host.Quit();
        }

        if (runner is null) return ExitCodes.Success;
        if (runner.Failure is { } failure)
        {
            stderr.WriteLine($"Script failed at {failure}");
            return ExitCodes.Failed;
        }
        stdout.WriteLine($"Script '{script!.FileName}' passed: {script.Steps.Count} steps in {runner.FramesStepped} frames");
        return ExitCodes.Success;
    }

    /// <summary>Frames of exactly 1/60 s, back to back, until the script ends, the frame limit is reached or the process is asked to stop.</summary>
    private static void HeadlessLoop(GameHost host, ScriptRunner? runner, GameOptions options, IRunObserver? observer)
    {
        var limit = FrameLimit(options);
        using var stop = new StopSignal();
        var frames = 0;
        while (!stop.Requested)
        {
            if (host.QuitRequested)
            {
                // A script may end with the step that quits (the menu's Exit) and checks after it
                // that take no frame; only steps that still need frames are cut short.
                if (runner is not null && runner.Advance()) runner.Abort("the game quit before the script ended");
                return;
            }
            if (runner is not null && !runner.Advance()) return;
            if (limit is { } max && frames >= max)
            {
                runner?.Abort($"the run reached its limit of {max} frames before the script ended");
                return;
            }
            host.Step(FixedStep);
            frames++;
            observer?.FrameEnded(host);
        }
        runner?.Abort("the run was interrupted before the script ended");
    }

    internal static int? FrameLimit(GameOptions options)
    {
        int? limit = options.Frames;
        if (options.Seconds is { } s)
        {
            var f = ScriptRunner.FramesFor(s);
            limit = limit is { } l ? Math.Min(l, f) : f;
        }
        return limit;
    }

    /// <summary>Ctrl+C and SIGTERM end the loop so the game can quit cleanly (store drained).</summary>
    internal sealed class StopSignal : IDisposable
    {
        private readonly PosixSignalRegistration? _term;
        private volatile bool _requested;

        public StopSignal()
        {
            Console.CancelKeyPress += OnCancel;
            try
            {
                _term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, ctx =>
                {
                    ctx.Cancel = true;
                    _requested = true;
                });
            }
            catch (PlatformNotSupportedException)
            {
                _term = null;
            }
        }

        public bool Requested => _requested;

        private void OnCancel(object? sender, ConsoleCancelEventArgs e)
        {
            e.Cancel = true;
            _requested = true;
            Log.Info("Interrupted: quitting");
        }

        public void Dispose()
        {
            Console.CancelKeyPress -= OnCancel;
            _term?.Dispose();
        }
    }
}
