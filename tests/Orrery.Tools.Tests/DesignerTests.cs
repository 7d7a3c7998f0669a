/*
 * Tests the designer's inspector, the reloading of a room and the --set option. The first two
 * tests call Start, which opens a scene in a headless game; Row then reads what the inspector
 * shows, and Active looks up objects in that same game through the _game field. The --set tests go
 * through GameRun instead and judge the exit code and the error text. The log's sinks are shared
 * beyond one test, so they are emptied before each test and put back after it.
 */
using Orrery.Desktop;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Localization;
using Orrery.Game.Hints;
using Orrery.Hosting;
using Orrery.Scripting;
using Orrery.Tools.Designer;

namespace Orrery.Tools.Tests;

public sealed class DesignerTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so this copy holds the sinks as they
    /// were before SetSinks empties them.
    /// </summary>
    private readonly ILogSink[] _sinks = [.. Log.Sinks];
    private HeadlessGame? _game;

    public DesignerTests() => Log.SetSinks();

    public void Dispose()
    {
        // The game goes first, while the sinks are still empty, so nothing it logs on closing
        // reaches the restored ones. The field is null in tests that never call Start.
        _game?.Dispose();
        Log.SetSinks(_sinks);
    }

    private HeadlessGame Start(string root, string scene, params (string Key, object Value)[] stored)
    {
        EngineWiring.RegisterGameTypes();
        Localization.Load(root, "en");
        _game = new HeadlessGame(new ContentLibrary(root));
        Assert.True(_game.Start(scene, stored.Select(s => new KeyValuePair<string, object>(s.Key, s.Value))));
        // 90 frames of 1/60 s are 1.5 seconds of game time, which lets the scene settle before a
        // test looks at it.
        _game.Frames(90, 1f / 60f);
        return _game;
    }

    /// <summary>
    /// Builds a new model on each call, so the row shows the present state and not one read
    /// earlier. Single fails the test when no row matches, or more than one.
    /// </summary>
    private static InspectorRow Row(string sectionStart, string label) =>
        new InspectorModel().Rows().Single(r => r.Section.StartsWith(sectionStart, StringComparison.Ordinal) && r.Label == label);

    /// <summary>
    /// A missing object and an inactive one both give false. Start must have run, since the world
    /// comes from _game.
    /// </summary>
    private bool Active(string path) => ObjectPaths.Find(_game!.World, path)?.ActiveInHierarchy == true;

    [Fact]
    public void The_inspector_lists_the_room_and_its_changes_go_through_the_state_changers_so_the_room_reacts()
    {
        var game = Start(CheckCommandTests.ShippedContent(), "EntranceHall");

        var drawer = Row(InspectorModel.CheckpointsSection, "hall_drawer");
        Assert.Equal(("Closed", "Closed|Open", 0), (drawer.Value, string.Join('|', drawer.Options), drawer.Selected));
        Assert.Equal("Unlit", Row(InspectorModel.GlobalSection, "hall_candle").Value);
        Assert.Equal("False", Row(InspectorModel.ActivatorsSection, "Room/ConsoleTable/TableOpen SqmActivatorGm").Value);

        // Choose takes an index into Options: 1 in "Closed|Open" is Open. The two frames after it
        // give the room time to react.
        drawer.Choose!(1);
        game.Frames(2, 1f / 60f);
        // The stored key is the prefix, the scene's name and the checkpoint's name run together:
        // EntranceHall, then hall_drawer.
        Assert.Equal("Open", game.Store.GetString("s_CHECKPOINT_EntranceHallhall_drawer"));
        Assert.True(Active("Room/ConsoleTable/TableOpen"));
        Assert.True(Active("Room/KeyBit"));
        Assert.Equal("True", Row(InspectorModel.ActivatorsSection, "Room/ConsoleTable/TableOpen SqmActivatorGm").Value);

        var matches = Row(InspectorModel.ItemsSection, "matches");
        Assert.Equal("not found yet", matches.Value);
        matches.Choose!(0);
        game.Frames(2, 1f / 60f);
        Assert.Equal(1, game.Store.GetInt("s_ITEMS_matches"));
        Assert.False(Active("Room/Matches"));
        Row(InspectorModel.ItemsSection, "matches").Choose!(1);
        Assert.Equal("used up", Row(InspectorModel.ItemsSection, "matches").Value);

        // Looks the index up by the option's text, so the test does not depend on the order of the
        // candle's states.
        Row(InspectorModel.GlobalSection, "hall_candle").Choose!(Array.IndexOf(Row(InspectorModel.GlobalSection, "hall_candle").Options.ToArray(), "Lit"));
        game.Frames(2, 1f / 60f);
        Assert.True(Active("Room/Candle/CandleLit"));
        Assert.True(Active("Room/CandleGlow"));

        Row(InspectorModel.CoinsSection, "coins").Choose!(2);
        Assert.Equal(5, HintSystem.inst.Coins);
        Assert.Contains(new InspectorModel().Rows(), r => r.Section == InspectorModel.HintsSection && r.Label == "current");
    }

    [Fact]
    public void Reloading_the_room_reads_its_edited_file_and_keeps_the_progress()
    {
        using var copy = new ContentCopy();
        var game = Start(copy.Root, "Study", ("s_CHECKPOINT_Studystudy_note", "Read"));
        // The Lamp must be absent first, or finding it later would not prove that the file was
        // read again.
        Assert.Null(ObjectPaths.Find(game.World, "Lamp"));

        var file = copy.PathOf("scenes/Study.scene.json");
        // If the UI entry were written differently in the file, Replace would change nothing and
        // the search for the Lamp below would fail.
        File.WriteAllText(file, File.ReadAllText(file).Replace("{ \"template\": \"UI\" },", "{ \"template\": \"UI\" },\n  { \"name\": \"Lamp\" },", StringComparison.Ordinal));
        Assert.True(DesignerSession.ReloadRoom(game.World));
        game.Frames(3, 1f / 60f);

        Assert.Equal("Study", game.World.Scenes.ActiveScene.Name);
        Assert.NotNull(ObjectPaths.Find(game.World, "Lamp"));
        Assert.Equal("Read", game.Store.GetString("s_CHECKPOINT_Studystudy_note"));
        Assert.Equal("Read", Row(InspectorModel.CheckpointsSection, "study_note").Value);

        // A file broken by the edit is refused: the room stays as it was, and the finding says why.
        File.WriteAllText(file, "[ oops");
        Assert.False(DesignerSession.ReloadRoom(game.World));
        Assert.NotNull(ObjectPaths.Find(game.World, "Lamp"));
        Assert.Contains(new InspectorModel().Rows(), r => r.Section == InspectorModel.FindingsSection && r.Label == ContentErrors.BadJson);
    }

    [Fact]
    public void Set_on_the_command_line_starts_the_game_in_the_chosen_state()
    {
        using var copy = new ContentCopy();
        var script = Path.Combine(copy.Root, "check.script");
        File.WriteAllText(script, """
            wait 2
            tap ContinueButton
            wait 2
            expect scene Study
            expect active HallLight true
            expect pref s_ITEMS_matches int 0
            """);
        var errors = new StringWriter();
        // The script checks each --set in turn: SavedScene by the room that Continue opens, the
        // candle by HallLight, and the bare 0 by being read back as an int.
        var code = GameRun.Run(["--headless", "--content", copy.Root, "--data-dir", Path.Combine(copy.Root, "data"),
            "--set", "SavedScene=Study", "--set", "s_CHECKPOINT_hall_candle=Lit", "--set", "s_ITEMS_matches=0", "--script", script], new StringWriter(), errors);
        Assert.True(code == ExitCodes.Success, errors.ToString());
    }

    /// <summary>
    /// The three cases are a pair with no equals sign, a pair with an empty key, and an int: value
    /// that is no number.
    /// </summary>
    [Theory]
    [InlineData("--set", "nokey")]
    [InlineData("--set", "=1")]
    [InlineData("--set", "a=int:x")]
    public void A_bad_set_is_refused_before_the_game_starts(string option, string value)
    {
        var errors = new StringWriter();
        Assert.Equal(ExitCodes.Usage, GameRun.Run(["--headless", option, value], new StringWriter(), errors));
        Assert.Contains("--set", errors.ToString());
    }
}
