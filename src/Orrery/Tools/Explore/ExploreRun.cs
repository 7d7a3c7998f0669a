/*
 * Runs the dead-end search for the command line and turns its outcome into printed lines, road
 * scripts and an exit code. Run checks the goal room, hands settings built from the options to
 * Explore, and passes the result to Report. Explore plays the search in a headless game and
 * analyses the graph of states only when the search ran to its end. The log's sinks are shared by
 * the whole process, so Explore takes them away for the search and puts them back afterwards.
 */
using System.Globalization;
using Orrery.CommandLine;
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;
using Orrery.Hosting;
using Orrery.Tools.Check;

namespace Orrery.Tools.Explore;

/// <summary>--explore: the dead-end finder from the command line, with its report and the roads it writes.</summary>
internal static class ExploreRun
{
    public const string DefaultRoadsFolder = "explore-roads";

    /// <summary>Road scripts written at most; the report lists every dead end whatever their number.</summary>
    public const int MaxRoadFiles = 50;

    public static int Run(GameOptions options, string root, TextWriter stdout, TextWriter stderr)
    {
        // Checked before the search, so a mistyped room costs no search time. The start-up scene
        // at index 0 and the main menu are refused too, since neither counts as a room.
        if (options.ExploreGoal is { } wanted && !IsLocation(new ContentLibrary(root, new ContentDiagnostics { LogErrors = false }).BuildList, wanted))
        {
            stderr.WriteLine($"explore: --explore-goal '{wanted}' is no room of the build list");
            return ExitCodes.Usage;
        }
        var settings = new ExploreSettings { MaxStates = options.ExploreMaxStates, MaxSeconds = options.ExploreMaxSeconds, Reduce = !options.ExploreFull, TraceFile = options.ExploreTrace, Goal = options.ExploreGoal };
        // A relative folder is resolved against the current directory, so the report prints full
        // paths.
        var roads = Path.GetFullPath(options.RoadsDirectory ?? DefaultRoadsFolder);
        var result = Explore(root, settings, stdout);
        return Report(result, roads, stdout, stderr);
    }

    /// <summary>
    /// Analysis is null when the game could not be started or the search was cut short; check those
    /// two before reading it.
    /// </summary>
    internal sealed record Result(Explorer Explorer, DeadEndAnalysis? Analysis, IReadOnlyList<string> BuildList, int ErrorsLogged);

    /// <summary>Runs a search over the content with the log silenced (errors counted) and returns what it found.</summary>
    internal static Result Explore(string root, ExploreSettings settings, TextWriter progress)
    {
        var sinks = Log.Sinks.ToArray();
        var errors = 0;
        void Count(LogEntry e)
        {
            if (e.Level == LogLevel.Error) errors++;
        }
        // With no sinks given nothing is written, while the Logged event still feeds the error
        // counter.
        Log.SetSinks();
        Log.Logged += Count;
        try
        {
            EngineWiring.RegisterGameTypes();
            Localization.Load(root, Localization.FallbackLanguage);
            var library = new ContentLibrary(root, new ContentDiagnostics { LogErrors = false });
            // Puzzles are entered through their solve contract, so physics only has to keep up, not be exact.
            using var game = new HeadlessGame(library) { MaxFixedStepsPerFrame = 2 };
            var content = LoadedContent.Load(root);
            var coins = CoinKeys.Of(content);
            // Without a model the Explorer builds no reduction and follows every move it finds.
            var model = settings.Reduce ? ActionModel.Build(content, coins) : null;
            var explorer = new Explorer(game, settings, progress, new QuestState(coins), model, ValueOrder.Of(content));
            explorer.Run();
            var build = library.BuildList;
            // A cut-off search leaves states without their successors, and the states before them
            // would look like dead ends though the goal may lie just beyond.
            var analysis = explorer.StartProblem is null && explorer.CutShort is null ? new DeadEndAnalysis(explorer.Nodes, build, s => IsLocation(build, s), settings.Goal) : null;
            return new Result(explorer, analysis, build, errors);
        }
        finally
        {
            // In the finally block, so a search that throws also leaves the log as it was found.
            Log.Logged -= Count;
            Log.SetSinks(sinks);
        }
    }

    /// <summary>
    /// Counts from 1 to leave out the start-up scene. For a list of Boot, MainMenu, Hall only Hall
    /// is a room. Must agree with Explorer.IsLocation, or search and analysis would work towards
    /// different goals.
    /// </summary>
    private static bool IsLocation(IReadOnlyList<string> build, string scene)
    {
        for (var i = 1; i < build.Count; i++)
            if (build[i] == scene) return scene != Explorer.MainMenuName;
        return false;
    }

    private static int Report(Result result, string roads, TextWriter stdout, TextWriter stderr)
    {
        var e = result.Explorer;
        if (e.StartProblem is { } problem)
        {
            stderr.WriteLine($"explore: cannot start a new game: {problem}");
            return ExitCodes.Failed;
        }
        var rooms = e.Nodes.SelectMany(n => n.Entered).Distinct().Order(StringComparer.Ordinal).ToList();
        stdout.WriteLine($"explore: {e.Nodes.Count} states, {e.ActionsPlayed} actions played, {e.Resets} restarts in {e.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)} s; rooms entered: {string.Join(", ", rooms)}");
        stdout.WriteLine(string.Create(CultureInfo.InvariantCulture, $"explore: time spent starting rooms {e.StartClock.Elapsed.TotalSeconds:0.00} s, letting the game settle {e.SettleClock.Elapsed.TotalSeconds:0.00} s, playing actions {e.PlayClock.Elapsed.TotalSeconds:0.00} s; settles longer {e.SettleLong}, capped {e.SettleCapped}"));
        if (e.MovesLeftOut > 0 || e.ActionsSkipped > 0)
            stdout.WriteLine($"explore: reduced: {e.MovesLeftOut} moves left out (a stubborn set kept another order of them), {e.ActionsSkipped} actions not played again where nothing they read had changed (--explore-full searches without)");
        if (e.PositionsCutOff > 0) stdout.WriteLine($"explore: {e.PositionsCutOff} views were left out (more than {new ExploreSettings().MaxPositionsPerState} in one state)");
        // Comes after the statistics, so an unfinished search still shows how far it got.
        if (e.CutShort is { } cut)
        {
            stderr.WriteLine($"explore: NOT FINISHED: {cut}; nothing can be said about dead ends");
            return ExitCodes.Failed;
        }
        foreach (var trap in e.Traps) stdout.WriteLine($"explore: stuck: {trap}");
        // Not null here: both cases that leave it out have returned above.
        var a = result.Analysis!;
        var goal = a.Goals.Count != 1 ? "every room of the build list (" + string.Join(", ", a.Goals) + ")"
            : a.Goals[0] == DeadEndAnalysis.EndingScene ? "the ending" : "the way into " + a.Goals[0];
        foreach (var never in a.NeverReached) stdout.WriteLine($"explore: '{never}' is never reached from a new game");
        if (e.Doubts.Count > 0)
        {
            foreach (var doubt in e.Doubts) stderr.WriteLine($"explore: the reduction cannot vouch for this search: {doubt}");
            stderr.WriteLine("explore: run the search again with --explore-full (every move of every state)");
        }
        // Traps and doubts fail the run even when the analysis itself passed.
        if (a.Passed && e.Traps.Count == 0 && e.Doubts.Count == 0)
        {
            stdout.WriteLine($"explore: no dead end: {goal} stays reachable from every one of the {e.Nodes.Count} states");
            return ExitCodes.Success;
        }
        if (a.DeadEnds.Count > 0)
        {
            Directory.CreateDirectory(roads);
            stdout.WriteLine($"explore: {a.DeadEnds.Count} dead-end states ({a.FirstDeadEnds.Count} reached by a move from a good state); roads in {roads}");
            var written = 0;
            foreach (var (node, lost) in a.FirstDeadEnds)
            {
                // Raised before use, so numbering starts at 1 and the next line's test counts this
                // file: number 50 is written, number 51 is only listed.
                var file = Path.Combine(roads, $"dead-end-{++written}.script");
                if (written <= MaxRoadFiles) File.WriteAllText(file, RoadScript.Write(e, node, lost, result.BuildList));
                // The first state has an empty road, and is itself listed here when a goal is out
                // of reach from the very beginning.
                var last = node.Road.Count > 0 ? node.Road[^1].Action.Label : "the start";
                stdout.WriteLine($"explore: dead end {written} at depth {node.Depth} after '{last}': {string.Join(", ", lost)} can no longer be reached{(written <= MaxRoadFiles ? $" ({file})" : "")}");
            }
        }
        // Reached with dead ends, a goal never reached, a trap or a doubt; each has been printed
        // by now.
        return ExitCodes.Failed;
    }
}
