using Orrery.Engine.Cameras;
using Orrery.Engine.Maths;
using Orrery.Engine.Prefs;
using Orrery.Game.Puzzles.Locks;
using Orrery.Game.Puzzles.Mechanisms;
using Orrery.Game.Tests.Puzzles;

namespace Orrery.Game.Tests.Rooms;

/// <summary>
/// The shipped Library with one puzzle wired wrongly in its scene file: the mistake is told (the
/// puzzle's own line or a located content report), no exception escapes, and the rest of the room
/// plays on: the other puzzles are solved, the coins found, nothing stored is damaged.
/// </summary>
public sealed class LibraryMiswiredTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orrery-library-miswired", Guid.NewGuid().ToString("N"));
    private readonly MemoryPreferenceStore _store = new();
    private LibraryFixture? _room;

    public void Dispose()
    {
        _room?.Dispose();
        try { Directory.Delete(_folder, recursive: true); }
        catch (IOException) { }
    }

    /// <summary>The shipped content, linked, with the Library's scene file damaged by one replacement.</summary>
    private LibraryFixture Damaged(string from, string to)
    {
        var shipped = LibraryFixture.ShippedContent;
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        foreach (var entry in Directory.EnumerateFileSystemEntries(shipped))
            if (Path.GetFileName(entry) != "scenes") File.CreateSymbolicLink(Path.Combine(_folder, Path.GetFileName(entry)), entry);
        foreach (var scene in Directory.EnumerateFiles(Path.Combine(shipped, "scenes")))
            File.CreateSymbolicLink(Path.Combine(_folder, "scenes", Path.GetFileName(scene)), scene);
        var library = Path.Combine(_folder, "scenes", "Library.scene.json");
        var text = File.ReadAllText(library);
        Assert.Contains(from, text);
        File.Delete(library);
        File.WriteAllText(library, text.Replace(from, to));

        _store.SetString("s_CHECKPOINT_dynamo_power", "On");
        _room = LibraryFixture.At(_folder, _store);
        _room.Load("Library");
        _room.Seconds(1.2f);
        return _room;
    }

    public static TheoryData<string, string, string, string> Mistakes() => new()
    {
        // a missing part: the fresco given seven tiles
        { "fresco", "\"items\": [\"./Tiles/DeltaLeft\", ", "\"items\": [",
            "FrescoPuzzle: 'items' holds 7 tiles; it needs exactly one of each of the 8 types, so the fresco is switched off" },
        // a reference to nothing: a dial of the wireless set that is not there
        { "radio", "\"locks\": [\"Room/Closeups/RadioCloseup/Panel/Dials/Height\", ", "\"locks\": [\"Room/Closeups/RadioCloseup/Panel/Dials/Knob\", ",
            "C201" },
        // lists of different lengths: the pyramid's start angles one short
        { "pyramid", "\"combination\": [180, ", "\"combination\": [",
            "Pyramid: 'combination' has 24 entries for 25 tiles; the tiles without one start at 0" },
        // a value out of range: a book without a sign
        { "bookcase", "\"sprite\": \"sprites/closeups/library/sign_aries.png\", ", "",
            "Bookcase: the book 'Aries' of 'topBooksTriggers' has no sign (a sprite in its first child); it matches any other book without one" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_puzzle_wired_wrongly_is_told_and_the_rest_of_the_room_plays_on(string puzzle, string from, string to, string told)
    {
        var room = Damaged(from, to);
        // The close-up of the broken puzzle is opened, so a puzzle that checks itself on waking does so.
        var view = puzzle switch { "fresco" => "Fresco", "radio" => "Radio", "pyramid" => "Pyramid", _ => "Bookcase" };
        _store.SetString("s_CHECKPOINT_Librarylibrary_view", view);
        room.Restart("Library");
        room.Seconds(1.2f);

        var reports = room.ContentReports().Concat(room.Errors()).Concat(room.Warnings()).ToList();
        Assert.Contains(reports, r => r.Contains(told, StringComparison.Ordinal));
        Assert.DoesNotContain(room.LogSink.Entries, e => e.Text.Contains("Exception", StringComparison.Ordinal));

        // Every other puzzle still solves by its hint's operation and tells the room.
        if (puzzle != "radio") room.Get<Radio>("Room/Closeups/RadioCloseup/Panel/Dials").Solve();
        if (puzzle != "fresco") room.Get<FrescoPuzzle>("Room/Closeups/FrescoCloseup/Panel/Board/Mechanism").Solve();
        if (puzzle != "pyramid") room.Get<Pyramid>("Room/Closeups/PyramidCloseup/Panel/Board").Solve();
        if (puzzle != "bookcase") room.Get<Bookcase>("Room/Closeups/BookcaseCloseup/Panel/Case").Solve();
        room.Seconds(5f);
        var solved = new Dictionary<string, (string Key, string Value)>
        {
            ["radio"] = ("s_CHECKPOINT_Librarylibrary_radio", "Tuned"),
            ["fresco"] = ("s_CHECKPOINT_Librarylibrary_fresco", "Whole"),
            ["pyramid"] = ("s_CHECKPOINT_Librarylibrary_pyramid", "Open"),
            ["bookcase"] = ("s_CHECKPOINT_Librarylibrary_passage", "Open"),
        };
        foreach (var (name, (key, value)) in solved.Where(p => p.Key != puzzle))
            Assert.Equal(value, _store.GetString(key, ""));

        // And the room itself: back in it, a coin is found.
        _store.SetString("s_CHECKPOINT_Librarylibrary_view", "Room");
        room.Restart("Library");
        room.Seconds(1.2f);
        room.Tap(Camera.Main!.WorldToScreenPoint(room.Find("Room/CoinHearth").Transform.Position));
        Assert.Equal("Taken", _store.GetString("s_CHECKPOINT_Librarylibrary_coin_hearth", ""));
    }
}
