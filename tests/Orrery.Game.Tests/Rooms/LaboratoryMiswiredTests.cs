using System.Text.RegularExpressions;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Maths;
using Orrery.Game.Tests.Puzzles;

namespace Orrery.Game.Tests.Rooms;

/// <summary>
/// The Laboratory's scene file with one puzzle wired wrongly: the mistake is told (the puzzle's own
/// line, or the loader's located content error), no exception reaches the player, and the room
/// stays playable: another puzzle is solved with taps afterwards.
/// </summary>
public sealed class LaboratoryMiswiredTests
{
    public static TheoryData<string, string, string, string, string> Mistakes() => new()
    {
        // case, view opened at load, text to find, what replaces it, what the log must say
        { "a display slot left out", "Keypad", @"""shownCombination"": \[""./Slot0"", ""./Slot1"", ""./Slot2"", ""./Slot3""\]", @"""shownCombination"": [""./Slot0"", ""./Slot1"", ""./Slot2""]", "'trueCombination' has 4 symbols but 'shownCombination' only 3 slots" },
        { "a beaker without its mouth", "Hood", @"(""name"": ""Mouth"".*?), \{""type"": ""Trigger2DCallbacks""\}(\]\},\n(?![\s\S]*""name"": ""Mouth""))", "$1$2", "Fumehood_Flask 'FR' has no Trigger2DCallbacks" },
        { "a beaker's count that is no number", "Hood", @"""ballsToFill"": 3,", @"""ballsToFill"": ""three"",", "ballsToFill" },
        { "a misspelt field", "Hood", @"""borderLayers"": 256", @"""borderLayer"": 256", "borderLayer" },
        { "a disc paired with itself", "Instruments", @"(""trigger"": ""Room/Closeups/InstrumentsCloseup/Panel/Cabinet/DiscA"", ""inversePairRotation"": true, ""pairs"": \[""Room/Closeups/InstrumentsCloseup/Panel/Cabinet/)DiscB", "${1}DiscA", "rotator 'DiscA' pairs with" },
        { "two holders on one side", "Dynamo", @"""side"": ""Right"",", @"""side"": ""Top"",", "two holders have the side 'Top'" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_puzzle_wired_wrongly_is_told_and_the_room_plays_on(string mistake, string view, string find, string replace, string told)
    {
        using var content = new ShippedContent.WithScene("Laboratory", text => new Regex(find, RegexOptions.Singleline).Replace(text, replace, 1));
        GameRandom.InitState(5);
        using var room = new LabRoom(content.Root);
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_view", view);
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_hood", "Ready");
        room.Store.SetString("s_CHECKPOINT_Laboratorylab_dynamo", "Fitted");
        room.Load("Laboratory");
        room.Seconds(1.2f);

        Assert.True(room.LogSink.Entries.Any(e => e.Level >= LogLevel.Warning && e.Text.Contains(told, StringComparison.Ordinal)),
            $"{mistake}: nothing said '{told}'; the log:\n" + string.Join("\n", room.LogSink.Entries.Where(e => e.Level >= LogLevel.Warning).Select(e => e.Text)));

        // Back to the room, and on with another puzzle: the keypad, or the discs when the keypad is the broken one.
        Tap(room, $"Room/Closeups/{view}Closeup/Back");
        room.Seconds(0.5f);
        Assert.Equal("Room", room.Store.GetString("s_CHECKPOINT_Laboratorylab_view", ""));
        if (view == "Keypad") SolveTheDiscs(room);
        else EnterTheCode(room);
        Assert.Empty(room.Exceptions());
    }

    // The room's camera shows x 0..12.8, y 0..7.2 on the 1280x720 screen: a screen point is the world point times 100.
    private static void Tap(LabRoom room, string path)
    {
        var p = room.Find(path).Transform.Position;
        room.Tap(new Vector2(p.x * 100f, p.y * 100f));
    }

    private static void EnterTheCode(LabRoom room)
    {
        const string keypad = "Room/Closeups/KeypadCloseup/Panel/Keypad";
        Tap(room, "Room/ChemCabinet/Closed");
        room.Seconds(0.5f);
        foreach (var digit in new[] { 2, 7, 1, 8 })
        {
            Tap(room, $"{keypad}/Key{digit}");
            Tap(room, $"{keypad}/EnterKey");
        }
        Assert.Equal(1, room.Store.GetInt("p_SAFELOCK_solved", 0));
    }

    private static void SolveTheDiscs(LabRoom room)
    {
        const string cabinet = "Room/Closeups/InstrumentsCloseup/Panel/Cabinet";
        Tap(room, "Room/Instruments/Closed");
        room.Seconds(0.5f);
        foreach (var disc in new[] { "DiscC", "DiscC", "DiscD", "DiscD", "DiscD", "DiscA" })
        {
            Tap(room, $"{cabinet}/{disc}");
            room.Seconds(0.6f);
        }
        room.Seconds(0.6f);
        Assert.Equal(1, room.Store.GetInt("p_CABINET_solved", 0));
    }
}
