using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;

namespace Orrery.Tools.Check;

/// <summary>
/// Starts every room of the build list headless for a moment, as a player entering it, and turns
/// what its components log as errors and warnings about themselves (a puzzle that rejects its
/// configuration, a condition on an undeclared checkpoint) into findings at the component's place
/// in the file. Whatever a new component reports this way is covered without changing the check.
/// </summary>
internal sealed class RoomStartChecks(LoadedContent content, List<Finding> findings)
{
    /// <summary>How long each room runs: long enough for start-up routines, short enough for CI.</summary>
    public const int Frames = 90;

    public void Run()
    {
        Localization.Load(content.Root, Localization.FallbackLanguage);
        var sites = new ContentSites();
        var library = new ContentLibrary(content.Root, new ContentDiagnostics { LogErrors = false }) { Sites = sites };
        var entries = new List<LogEntry>();
        void Collect(LogEntry e)
        {
            if (e.Level != LogLevel.Info) entries.Add(e);
        }
        var sinks = Log.Sinks.ToArray();
        Log.SetSinks();
        Log.Logged += Collect;
        using var game = new HeadlessGame(library);
        var texts = new TextFitChecks(content, findings);
        try
        {
            foreach (var scene in content.BuildList)
            {
                var file = library.SceneFile(scene);
                if (file is null || library.SceneLoadProblem(scene) is not null) continue; // the loader's own finding says why
                entries.Clear();
                var started = false;
                try
                {
                    started = game.Start(scene);
                    if (started)
                    {
                        game.Frames(Frames, 1f / 60f);
                        OpenPuzzles(game);
                    }
                }
                catch (Exception e)
                {
                    findings.Add(new Finding(CheckCodes.ComponentError, Severity.Error, $"the room stopped while starting: {e.GetType().Name}: {e.Message}", file));
                }
                if (!started) findings.Add(new Finding(CheckCodes.ComponentError, Severity.Error, $"scene '{scene}' could not be started", file));
                foreach (var e in entries.ToArray()) Add(e, file, sites);
                if (started && game.Running is { } world) texts.CheckRoom(world, file, sites);
                game.Stop();
            }
        }
        finally
        {
            Log.Logged -= Collect;
            Log.SetSinks(sinks);
        }
    }

    /// <summary>
    /// A puzzle in a close-up that is switched off has not started yet, and so has not said what it
    /// rejects: each one's close-up is opened for a moment (its switched-off parents switched on), as
    /// a player opening it would, and closed again.
    /// </summary>
    private static void OpenPuzzles(HeadlessGame game)
    {
        var puzzles = SceneObject.FindAll<Game.Puzzles.ISolvablePuzzle>(includeInactive: true).OfType<Component>().Where(p => !p.SceneObject.ActiveInHierarchy).ToList();
        foreach (var puzzle in puzzles)
        {
            var closed = new List<SceneObject>();
            for (var t = puzzle.Transform; t is not null; t = t.Parent)
                if (!t.SceneObject.ActiveSelf) closed.Add(t.SceneObject);
            for (var i = closed.Count - 1; i >= 0; i--) closed[i].SetActive(true);
            game.Frames(OpenFrames, 1f / 60f);
            foreach (var o in closed) if (!o.IsDestroyed) o.SetActive(false);
        }
    }

    /// <summary>How long a closed puzzle is opened.</summary>
    public const int OpenFrames = 20;

    private void Add(LogEntry e, string sceneFile, ContentSites sites)
    {
        var obj = e.Source switch
        {
            Component c => c.SceneObject,
            SceneObject o => o,
            _ => null,
        };
        if (obj is null && e.Level != LogLevel.Error) return;
        var severity = e.Level == LogLevel.Error ? Severity.Error : Severity.Warning;
        var code = severity == Severity.Error ? CheckCodes.ComponentError : CheckCodes.ComponentWarning;
        ContentLocation? where = e.Source is Component component ? sites.Locate(component) : null;
        where ??= obj is null ? null : sites.Locate(obj);
        var path = obj is null ? null : LoadedContent.PathOf(obj);
        var field = e.Source is Component named ? ContentTypes.DisplayName(named.GetType()) : null;
        findings.Add(Finding.At(code, severity, e.Text, where, sceneFile, path, field));
    }
}
