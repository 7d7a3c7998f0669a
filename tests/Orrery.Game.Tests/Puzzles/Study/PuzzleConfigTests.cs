/*
 * Writes one faulty scene per case into a temporary content folder, loads it in a real game world
 * and checks the logged errors. The Lock, Diplomas, Table and Safe helpers wrap a fragment of JSON
 * fields in a small scene, so a row of Mistakes states just the fields that matter and the text
 * expected in the log. The constructor must have filled the folder before the content library
 * opens it, and Dispose removes it afterwards. xUnit builds a new instance for each row, so no
 * folder is shared between cases.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Diagnostics;
using Orrery.Engine.Physics;
using Orrery.Game.Tests.Inventory;

namespace Orrery.Game.Tests.Puzzles.Study;

/// <summary>
/// The Study's puzzles configured wrongly in a scene file: each mistake is reported (as a located
/// content error or as the puzzle's own line naming the field), no exception escapes, and the scene
/// goes on running.
/// </summary>
public sealed class PuzzleConfigTests : IDisposable
{
    /// <summary>
    /// The GUID keeps cases and parallel runs apart; with a fixed name, one case's Dispose could
    /// delete the folder under another.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "orrery-config-" + Guid.NewGuid().ToString("N"));

    public PuzzleConfigTests()
    {
        // Scene files name components by type, such as "LockDigitsWindow", so the game's assembly
        // is registered before a scene is read.
        ContentTypes.Register(typeof(Orrery.Game.Quest.SimpleQuest).Assembly);
        Directory.CreateDirectory(Path.Combine(_folder, "scenes"));
        Directory.CreateDirectory(Path.Combine(_folder, "sprites"));
        File.WriteAllText(Path.Combine(_folder, "build.json"), """{ "scenes": ["Broken"] }""");
        // Two digit pictures are copied, which sets the range of a valid code: with d0 and d1 a
        // roller can show 0..1, and the row with a 7 expects exactly that range in its message.
        foreach (var d in new[] { "0", "1" })
            File.Copy(Path.Combine(PlayRoom.ContentFolder, "sprites", "closeups", $"lock_digit_{d}.png"), Path.Combine(_folder, "sprites", $"d{d}.png"));
    }

    /// <summary>
    /// The game world is disposed at the end of the test method, which comes before this call, so
    /// the folder is deleted after the world has gone.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Both rollers become children of the Lock object, which is what lets "./R0" and "./R1"
    /// resolve and makes "./Gone" a dangling reference.
    /// </summary>
    private const string Rollers = """
        { "name": "R0", "components": [{ "type": "BoxCollider2D" }, { "type": "LockDigitRoller" }], "children": [{ "name": "D", "components": [{ "type": "SpriteRenderer" }] }] },
        { "name": "R1", "components": [{ "type": "BoxCollider2D" }, { "type": "LockDigitRoller" }], "children": [{ "name": "D", "components": [{ "type": "SpriteRenderer" }] }] }
        """;

    private const string Digits = """ "digits": ["sprites/d0.png", "sprites/d1.png"] """;

    /// <summary>
    /// With the $$ prefix, single braces are literal JSON and double braces insert a value. The
    /// inserted fields follow a comma, so callers pass at least one key and no comma at either end.
    /// </summary>
    private static string Lock(string fields) =>
        $$"""[{ "name": "Lock", "components": [{ "type": "LockDigitsWindow", {{fields}} }], "children": [{{Rollers}}] }]""";

    /// <summary>
    /// Passing contact: false leaves out A's trigger child C together with the comma before it, so
    /// the JSON stays well formed and the puzzle, not the parser, does the reporting.
    /// </summary>
    private static string Diplomas(string fields, bool contact = true) => $$"""
        [{ "name": "Wall", "components": [{ "type": "DiplomasController", {{fields}} }], "children": [
          { "name": "A", "position": [0, 0], "components": [{ "type": "Diploma", "shape": "WideBig" }], "children": [
            { "name": "P", "components": [{ "type": "SpriteRenderer" }, { "type": "BoxCollider2D" }] }
            {{(contact ? """, { "name": "C", "components": [{ "type": "BoxCollider2D", "isTrigger": true }, { "type": "Rigidbody2D", "bodyType": "Kinematic" }, { "type": "Trigger2DCallbacks" }] }""" : "")}}] },
          { "name": "B", "position": [3, 0], "components": [{ "type": "Diploma", "shape": "ThinBig" }], "children": [
            { "name": "P", "components": [{ "type": "SpriteRenderer" }, { "type": "BoxCollider2D" }] }] }] }]
        """;

    /// <summary>
    /// K serves as both the centre and the digit renderer of a counter, which keeps the scene to
    /// three children.
    /// </summary>
    private static string Table(string fields) => $$"""
        [{ "name": "Top", "components": [{ "type": "CoffeTable", {{fields}} }], "children": [
          { "name": "A", "components": [{ "type": "CircleCollider2D" }, { "type": "OnColliderClick" }] },
          { "name": "B", "position": [2, 0], "components": [{ "type": "CircleCollider2D" }, { "type": "OnColliderClick" }] },
          { "name": "K", "position": [1, 2], "components": [{ "type": "SpriteRenderer" }] }] }]
        """;

    /// <summary>
    /// The same fragment goes into both buttons' renderers, so giving it a sprite leaves no button
    /// empty. The buttons stand 1.2 apart with radius 0.5, a gap of 0.2, so their colliders do not
    /// overlap.
    /// </summary>
    private static string Safe(string buttons) => $$"""
        [{ "name": "Door", "components": [{ "type": "Safe", "buttonsTriggers": ["./B0", "./B1"] }], "children": [
          { "name": "B0", "components": [{ "type": "CircleCollider2D", "radius": 0.5 }, { "type": "OnColliderClick" }], "children": [{ "name": "S", "components": [{ "type": "SpriteRenderer", {{buttons}} }] }] },
          { "name": "B1", "position": [1.2, 0], "components": [{ "type": "CircleCollider2D", "radius": 0.5 }, { "type": "OnColliderClick" }], "children": [{ "name": "S", "components": [{ "type": "SpriteRenderer", {{buttons}} }] }] }] }]
        """;

    /// <summary>
    /// Each row holds a title for the failure message, the scene, and a piece of text that one
    /// logged error must contain. The missing roller appears twice because two reports are
    /// expected: one from the puzzle naming its field, one from the content check with its code.
    /// The last row changes the finished JSON, since the shape is not a parameter of Diplomas.
    /// </summary>
    public static TheoryData<string, string, string> Mistakes() => new()
    {
        { "lists of different lengths", Lock($$"""{{Digits}}, "rollers": ["./R0", "./R1"], "defCombination": [0], "trueCombination": [1, 0]"""), "'defCombination' has 1 entries for 2 rollers" },
        { "a code that cannot be shown", Lock($$"""{{Digits}}, "rollers": ["./R0", "./R1"], "trueCombination": [1, 7]"""), "'trueCombination' entry 1 is 7, outside 0..1" },
        { "a roller missing", Lock($$"""{{Digits}}, "rollers": ["./R0", "./Gone"], "trueCombination": [1, 0]"""), "'rollers' entry 1 is missing" },
        { "a roller missing, as the file says", Lock($$"""{{Digits}}, "rollers": ["./R0", "./Gone"], "trueCombination": [1, 0]"""), "C201 dangling reference" },
        { "no digit pictures", Lock(""" "rollers": ["./R0", "./R1"], "trueCombination": [1, 0]"""), "'digits' is empty" },
        { "an unknown key", Lock($$"""{{Digits}}, "rollers": ["./R0", "./R1"], "trueCombinaton": [1, 0]"""), "C105 unknown field: 'LockDigitsWindow' has no field 'trueCombinaton'; did you mean 'trueCombination'?" },
        { "no special place", Diplomas(""" "diplomas": ["./A", "./B"]"""), "'hidePositionOnSolved' is not set" },
        { "a diploma without contact area", Diplomas(""" "diplomas": ["./A", "./B"], "hidePositionOnSolved": "./A" """, contact: false), "no contact area" },
        { "a value out of range", Table(""" "arrows": ["./A", "./B"], "counters": [{ "center": "./K", "digitSR": "./K", "requiredCount": 9 }], "digitsSprites": ["sprites/d0.png"]"""), "'requiredCount' 9, outside 0..2" },
        { "no counters", Table(""" "arrows": ["./A", "./B"], "digitsSprites": ["sprites/d0.png"]"""), "'counters' is empty" },
        { "an arrow missing", Table(""" "arrows": ["./A", null], "counters": [{ "center": "./K", "digitSR": "./K", "requiredCount": 1 }], "digitsSprites": ["sprites/d0.png"]"""), "'arrows' entry 1 is missing" },
        { "a safe without an empty button", Safe(""" "sprite": "sprites/d0.png" """), "at least one symbol and one empty button" },
        { "an unknown enumeration name", Diplomas(""" "diplomas": ["./A", "./B"], "hidePositionOnSolved": "./A" """).Replace("\"ThinBig\"", "\"ThinHuge\""), "C107" },
    };

    [Theory]
    [MemberData(nameof(Mistakes))]
    public void A_puzzle_configured_wrongly_is_reported_and_the_scene_goes_on(string mistake, string scene, string reported)
    {
        // The file name has to match the "Broken" entry that the constructor wrote to build.json.
        File.WriteAllText(Path.Combine(_folder, "scenes", "Broken.scene.json"), scene);
        var library = new ContentLibrary(_folder);
        using var game = new GameWorld(new ContentSceneSource(library), resources: new ContentResourceProvider(library));
        // The result is dropped; the call is made for its effect on the world, before a scene with
        // colliders is loaded.
        Physics2DSystem.Of(game.World);
        game.Load("Broken");
        // Several frames give the faulty puzzle time to start and update, so an error raised after
        // loading is caught too.
        game.Frames(10);

        var errors = game.Texts(LogLevel.Error);
        // A substring is enough and further errors are allowed, since one mistake may cause
        // several reports. On failure the message lists them all.
        Assert.True(errors.Any(e => e.Contains(reported, StringComparison.Ordinal)), $"{mistake}: expected '{reported}' among\n{string.Join("\n", errors)}");
        // Looks for exceptions that were caught and logged, which would not fail the test by
        // themselves.
        Assert.DoesNotContain(errors, e => e.Contains("Exception", StringComparison.Ordinal));
        Assert.Equal("Broken", game.ActiveScene.Name);
    }
}
