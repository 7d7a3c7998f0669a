/*
 * Tests the search for dead ends, states from which a room can no longer be reached. Some tests
 * run it through GameRun and check exit codes, printed lines and road files; others call
 * ExploreRun.Explore and inspect the graph of states it returns. Most play a small fixture game in
 * which a key opens a chest on the way from Room to Garden, with a switch for the trap that uses
 * the key up too early. The last two use the shipped content. Roads found by the search are
 * replayed as scripts in the headless game, which ties the search's picture to the game's real
 * behaviour.
 */
using Orrery.Hosting;
using Orrery.Tools.Explore;

namespace Orrery.Tools.Tests;

public sealed class ExploreTests
{
    [Fact]
    public void An_item_used_up_before_it_is_needed_is_reported_with_a_road_that_replays_to_the_dead_end()
    {
        // The flag sets the trap: the chest uses up the key, which is then missing on the way to
        // the Garden.
        using var fixture = new DeadEndFixture(chestKeepsTheKey: true);
        var roads = Path.Combine(fixture.Root, "roads");
        var output = new StringWriter();

        var code = GameRun.Run(["--explore", "--content", fixture.Root, "--roads", roads], output, new StringWriter());

        // Finding a dead end makes the run fail, so the exit code alone is enough for a caller to
        // notice it.
        Assert.Equal(ExitCodes.Failed, code);
        var text = output.ToString();
        // Depth counts the actions from the start: taking the key is the first, using it on the
        // chest the second.
        Assert.Contains("explore: dead end 1 at depth 2 after 'use key on Chest': Garden can no longer be reached", text);
        var road = File.ReadAllText(Path.Combine(roads, "dead-end-1.script"));
        Assert.Contains("tap Key\n", road);
        Assert.Contains("tap slot 1\ntap Chest\n", road);
        Assert.Contains("expect pref s_CHECKPOINT_Roomchest string Open", road);
        // The whole road is passed as the message, so a failure prints the script and not just the
        // missing line.
        Assert.True(road.Contains("expect pref s_ITEMS_key int 0", StringComparison.Ordinal), road);

        // The road is a script: played from a new game it ends in the dead-end state, every check holding.
        var replay = new StringWriter();
        var replayErrors = new StringWriter();
        // A data folder of its own keeps the replay from picking up progress stored elsewhere.
        var dataDir = Path.Combine(fixture.Root, "replay-data");
        Assert.Equal(ExitCodes.Success, GameRun.Run(["--headless", "--content", fixture.Root, "--data-dir", dataDir, "--script", Path.Combine(roads, "dead-end-1.script")], replay, replayErrors));
    }

    [Fact]
    public void Without_the_trap_the_search_finishes_with_no_dead_end()
    {
        using var fixture = new DeadEndFixture(chestKeepsTheKey: false);
        var output = new StringWriter();
        Assert.Equal(ExitCodes.Success, GameRun.Run(["--explore", "--content", fixture.Root, "--roads", Path.Combine(fixture.Root, "roads")], output, new StringWriter()));
        Assert.Contains("explore: no dead end: every room of the build list (Room, Garden) stays reachable", output.ToString());
        // The roads folder is not even created when there is no road to write.
        Assert.False(Directory.Exists(Path.Combine(fixture.Root, "roads")));
    }

    [Fact]
    public void A_search_cut_short_by_its_bound_says_so_and_fails()
    {
        using var fixture = new DeadEndFixture(chestKeepsTheKey: false);
        var errors = new StringWriter();
        // The fixture has no trap, so the failure comes from the bound alone: a search that
        // stopped after 2 states cannot vouch for the rest.
        Assert.Equal(ExitCodes.Failed, GameRun.Run(["--explore", "--content", fixture.Root, "--explore-states", "2"], new StringWriter(), errors));
        Assert.Contains("NOT FINISHED: the search reached its bound of 2 states", errors.ToString());
    }

    [Fact]
    public void A_puzzle_is_entered_only_through_its_solve_contract_and_its_pieces_are_not_played()
    {
        // Scene files name components by type, and TestPuzzle lives in this test assembly, so it
        // has to be registered before the search loads the close-up that uses it.
        Engine.Content.ContentTypes.Register(typeof(TestPuzzle).Assembly);
        // The door opens when the puzzle in the close-up is solved; tapping the puzzle's piece would jam it.
        const string closeup = """
            { "name": "Closeup", "components": [
              { "type": "SqmChangeState", "sets": [{ "stateKey": "door", "stateVal": "Open" }] },
              { "type": "TestPuzzle", "onSolved": [{ "target": "Closeup", "component": "SqmChangeState", "method": "ChangeChekpoint" }] } ],
              "children": [{ "name": "Piece", "position": [6.4, 5.5, 0], "components": [
                { "type": "BoxCollider2D", "size": [1, 1] },
                { "type": "SqmChangeState", "sets": [{ "stateKey": "jammed", "stateVal": "Yes" }] },
                { "type": "OnColliderClick", "OnClick": [{ "target": "Closeup/Piece", "component": "SqmChangeState", "method": "ChangeChekpoint" }] } ] }] },
            """;
        // The jammed state is declared with the default No, so a stored value for it can only come
        // from a tap on the Piece.
        using var fixture = new DeadEndFixture(chestKeepsTheKey: false, extraObjects: closeup,
            extraDeclarations: """{ "name": "jammed", "defValue": "No", "posibleValues": ["No", "Yes"] },""");

        var result = ExploreRun.Explore(fixture.Root, new ExploreSettings(), TextWriter.Null);

        Assert.True(result.Analysis!.Passed);
        // A key turns up in Quest once something has stored it, so its absence from every state
        // shows that the Piece was never tapped.
        Assert.DoesNotContain(result.Explorer.Nodes, n => n.Quest.ContainsKey("s_CHECKPOINT_Roomjammed"));
        var garden = result.Explorer.Nodes.First(n => n.Entered.Contains("Garden"));
        // The road to the Garden is a single step, the solve itself, with neither the key nor the
        // chest on it.
        Assert.Equal(["solve Closeup"], RoadScript.Road(result.Explorer, garden).Select(a => a.Action.Label));
        // The flag's key is TestPuzzle's own key, p_TEST_, followed by "solved", and a flag that
        // is set reads as the int 1.
        Assert.Contains(result.Explorer.Nodes, n => n.Quest.TryGetValue("p_TEST_solved", out var v) && v is 1);
    }

    // Three levers in the Garden, each thrown for good by a tap and none caring about the others:
    // every order of throwing them leads to the same state, so the reduction follows one of them.
    // With all three down a door leads on to the ending.
    private const string Levers = """
        { "name": "EndDoor", "position": [11.5, 3.6, 0], "components": [
          { "type": "BoxCollider2D", "size": [1, 2] },
          { "type": "SqmLogicBehaviour", "operation": "And", "paramPairs": [
            { "stateKey": "lever1", "stateVal": "Down" }, { "stateKey": "lever2", "stateVal": "Down" }, { "stateKey": "lever3", "stateVal": "Down" } ] },
          { "type": "SqmActivatorGm" },
          { "type": "SceneLoadByName", "sceneName": "Ending", "minimalDelay": 0.25 },
          { "type": "OnColliderClick", "OnClick": [{ "target": ".", "component": "SceneLoadByName", "method": "Load" }] } ] },
        { "name": "Lever1", "position": [5, 5, 0], "components": [
          { "type": "BoxCollider2D", "size": [1, 1] },
          { "type": "SqmChangeState", "sets": [{ "stateKey": "lever1", "stateVal": "Down" }] },
          { "type": "OnColliderClick", "OnClick": [{ "target": "Lever1", "component": "SqmChangeState", "method": "ChangeChekpoint" }] } ] },
        { "name": "Lever2", "position": [7, 5, 0], "components": [
          { "type": "BoxCollider2D", "size": [1, 1] },
          { "type": "SqmChangeState", "sets": [{ "stateKey": "lever2", "stateVal": "Down" }] },
          { "type": "OnColliderClick", "OnClick": [{ "target": "Lever2", "component": "SqmChangeState", "method": "ChangeChekpoint" }] } ] },
        { "name": "Lever3", "position": [9, 5, 0], "components": [
          { "type": "BoxCollider2D", "size": [1, 1] },
          { "type": "SqmChangeState", "sets": [{ "stateKey": "lever3", "stateVal": "Down" }] },
          { "type": "OnColliderClick", "OnClick": [{ "target": "Lever3", "component": "SqmChangeState", "method": "ChangeChekpoint" }] } ] },
        """;

    /// <summary>
    /// Every lever starts Up, and the only change any object makes to it is to Down, so a thrown
    /// lever stays thrown.
    /// </summary>
    private const string LeverDeclarations = """
        { "name": "lever1", "defValue": "Up", "posibleValues": ["Up", "Down"] },
        { "name": "lever2", "defValue": "Up", "posibleValues": ["Up", "Down"] },
        { "name": "lever3", "defValue": "Up", "posibleValues": ["Up", "Down"] },
        """;

    /// <summary>
    /// Builds the key and chest game with the levers in the Garden and one more room, Ending,
    /// behind the EndDoor. The caller owns the fixture and disposes it.
    /// </summary>
    private static DeadEndFixture WithLevers(bool chestKeepsTheKey)
    {
        var fixture = new DeadEndFixture(chestKeepsTheKey, gardenObjects: Levers, gardenDeclarations: LeverDeclarations);
        // Ending has to be in the build list to count among the rooms that must stay reachable.
        fixture.Write("build.json", """{ "scenes": ["Preloader", "MainMenu", "Room", "Garden", "Ending"] }""");
        // The ending has nothing to tap; it matters only as a place to arrive at.
        fixture.Write("scenes/Ending.scene.json", """
            [
              { "template": "UI" },
              { "name": "Main Camera", "tag": "MainCamera", "position": [6.4, 3.6, -10], "components": [{ "type": "Camera", "orthographicSize": 3.6 }] },
              { "name": "Checkpoints", "components": [{ "type": "CheckStatesContainer" }] },
            ]
            """);
        return fixture;
    }

    /// <summary>
    /// With the trap set both searches must find one dead end, without it none. The levers add
    /// states but no way to get stuck.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void The_reduced_search_finds_the_dead_ends_the_full_search_finds_in_fewer_states(bool chestKeepsTheKey, int deadEnds)
    {
        using var fixture = WithLevers(chestKeepsTheKey);

        // Reduction is on by default; the second run turns it off and serves as the yardstick.
        var reduced = ExploreRun.Explore(fixture.Root, new ExploreSettings(), TextWriter.Null);
        var full = ExploreRun.Explore(fixture.Root, new ExploreSettings { Reduce = false }, TextWriter.Null);

        foreach (var result in new[] { reduced, full })
        {
            // Comparing the two searches means something only if both ran to their end, so this is
            // checked first.
            Assert.Null(result.Explorer.CutShort);
            Assert.Empty(result.Explorer.Doubts);
            Assert.Equal(deadEnds, result.Analysis!.DeadEnds.Count);
            // The last action on the road to a first dead end is the one that closed the way.
            Assert.Equal(chestKeepsTheKey ? ["use key on Chest"] : [], result.Analysis.FirstDeadEnds.Select(d => d.Node.Road[^1].Action.Label));
        }
        // The full search meets every one of the eight ways the levers can stand; the reduced one
        // throws them in one order, and does not tap a thrown lever again where nothing it reads differs.
        Assert.Equal(8, full.Explorer.Nodes.Select(n => string.Join(",", n.Quest.Where(q => q.Key.Contains("lever")).Select(q => q.Key + "=" + q.Value))).Distinct().Count());
        Assert.True(reduced.Explorer.Nodes.Count < full.Explorer.Nodes.Count, $"{reduced.Explorer.Nodes.Count} states reduced, {full.Explorer.Nodes.Count} in full");
        // Both ways of saving work must have been used: moves left out and actions skipped.
        Assert.True(reduced.Explorer.MovesLeftOut > 0);
        Assert.True(reduced.Explorer.ActionsSkipped > 0);
        // Neither count can be negative, so a sum of 0 means that both are 0.
        Assert.Equal(0, full.Explorer.MovesLeftOut + full.Explorer.ActionsSkipped);
        // Leaving out orders must not lose the outcome: some state still has all three levers
        // stored, which the EndDoor needs.
        Assert.Contains(reduced.Explorer.Nodes, n => n.Quest.Count(q => q.Key.Contains("lever")) == 3);
    }

    [Fact]
    public void A_full_search_from_the_command_line_reports_the_dead_end_a_reduced_one_reports()
    {
        using var fixture = WithLevers(chestKeepsTheKey: true);
        // Runs the search with the extra options, expects it to fail, and returns only the
        // dead-end lines.
        string Run(params string[] extra)
        {
            var output = new StringWriter();
            // The folder's name ends in the number of extra options, roads0 and then roads1, so
            // the two runs do not write into the same one.
            Assert.Equal(ExitCodes.Failed, GameRun.Run(["--explore", "--content", fixture.Root, "--roads", Path.Combine(fixture.Root, "roads" + extra.Length), .. extra], output, new StringWriter()));
            // Cuts each line at the first " (" after the word "after", so the comparison covers
            // the action and the lost room but not the bracketed details. A line without either
            // mark would make the slice throw.
            return string.Join("\n", output.ToString().Split('\n').Where(l => l.Contains("dead end", StringComparison.Ordinal)).Select(l => l[..l.IndexOf(" (", l.IndexOf("after", StringComparison.Ordinal), StringComparison.Ordinal)]));
        }
        var reduced = Run();
        // The room reported is Ending, not Garden as in the plain fixture, because the levers'
        // game goes on past the Garden.
        Assert.Contains("explore: dead end 1 at depth 2 after 'use key on Chest': Ending can no longer be reached", reduced);
        Assert.Equal(reduced, Run("--explore-full"));
    }

    [Fact]
    public void The_shipped_game_has_no_dead_end_on_the_way_up_to_the_Observatory()
    {
        // The search up to the way into the Observatory: the Hall, the Study, the Laboratory and the
        // Library with their eleven puzzles, in seconds. The whole house is searched by hand
        // (docs/dead-end-finder.md says how, and what it finds in the Orrery Chamber today).
        var result = ExploreRun.Explore(CheckCommandTests.ShippedContent(), new ExploreSettings { Goal = "Observatory" }, TextWriter.Null);
        // A search that was cut short could pass simply by not having met the dead end yet.
        Assert.Null(result.Explorer.CutShort);
        Assert.NotNull(result.Analysis);
        // On failure the message lists the lost rooms of each dead end, separated by semicolons.
        Assert.True(result.Analysis!.Passed, string.Join("; ", result.Analysis.DeadEnds.Select(d => string.Join(",", d.Lost))));
        Assert.Equal(["Observatory"], result.Analysis.Goals);
        Assert.Empty(result.Explorer.Doubts);
        // Shows that the search really went as far as the Library and did not pass by seeing only
        // the first rooms.
        Assert.Contains("Library", result.Explorer.Nodes.SelectMany(n => n.Entered));

        // The road to the deepest state (at the door of the Observatory) replays in the real game.
        var deepest = result.Explorer.Nodes.MaxBy(n => n.Depth)!;
        // The replay gets a content copy of its own, which also holds the script and the game's
        // data folder.
        using var copy = new ContentCopy();
        var script = Path.Combine(copy.Root, "deepest.script");
        File.WriteAllText(script, RoadScript.Write(result.Explorer, deepest, [], result.BuildList));
        var errors = new StringWriter();
        // A failure prints the errors together with the script, since the road is worked out
        // afresh on each run and is found nowhere else.
        Assert.True(GameRun.Run(["--headless", "--content", copy.Root, "--data-dir", Path.Combine(copy.Root, "data"), "--script", script], new StringWriter(), errors) == ExitCodes.Success,
            errors + "\n" + File.ReadAllText(script));
    }

    [Fact]
    public void A_goal_that_is_no_room_of_the_build_list_is_refused()
    {
        var errors = new StringWriter();
        // An unknown goal is a mistake in the command line, so the code is Usage and not the
        // Failed of a search that found something.
        Assert.Equal(ExitCodes.Usage, GameRun.Run(["--explore", "--explore-goal", "Nowhere", "--content", CheckCommandTests.ShippedContent()], new StringWriter(), errors));
        Assert.Contains("--explore-goal 'Nowhere' is no room of the build list", errors.ToString(), StringComparison.Ordinal);
    }
}
