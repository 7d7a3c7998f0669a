/*
 * Tests what ContentCheck.Run reports for content with a known mistake in it. Most tests write a
 * fresh ContentFixture, which has no findings of its own, break it in one way and look at the
 * code, severity, file, line and object of the result. The Broken table feeds one theory that
 * covers the codes row by row; the tests after it cover rejected puzzle settings, texts too big
 * for their box, coins against hint prices, templates and the printed form of a finding. The
 * dialog box test edits a ContentCopy instead, because it needs the shipped scenes and German
 * texts.
 */
using Orrery.Tools.Check;

namespace Orrery.Tools.Tests;

public sealed class ContentCheckTests
{
    /// <summary>
    /// The other fixture tests rest on this one: a finding in the untouched fixture would show up
    /// in them as well and break those that expect a single finding.
    /// </summary>
    [Fact]
    public void The_fixture_checks_clean()
    {
        using var fixture = new ContentFixture();
        var report = ContentCheck.Run(fixture.Root);
        Assert.Empty(report.Findings);
        Assert.True(report.Passed);
    }

    /// <summary>Each row breaks the fixture in one way: the file, the piece replaced (or "+" to add room objects, "-" to delete the file) and what replaces it.</summary>
    public static TheoryData<string, Severity, string, string, string, string?> Broken => new()
    {
        { "OC1001", Severity.Error, ContentFixture.Scene, "\"objects\": [", "\"objects\": [ oops", null },
        { "OC1105", Severity.Error, ContentFixture.Scene, "\"itemKey\": \"key\"", "\"itemKey\": \"key\", \"itemkey\": \"x\"", "Door" },
        { "OC1203", Severity.Error, ContentFixture.Scene, "+", """{ "name": "Bell", "components": [{ "type": "PlaySound" }, { "type": "ActionBehaviour", "action": [{ "target": "Bell", "component": "PlaySound", "method": "SoundManagerPlay", "arg": "sounds/bell.wav" }] }] }""", "Bell" },
        { "OC1204", Severity.Error, ContentFixture.Scene, "+", """{ "name": "Lamp", "components": [{ "type": "SpriteRenderer", "sprite": "build.json" }] }""", "Lamp" },
        { "OC2001", Severity.Error, ContentFixture.Scene, "\"stateKey\": \"door\"", "\"stateKey\": \"window\"", "Door" },
        { "OC2002", Severity.Error, ContentFixture.Scene, "\"stateVal\": \"Closed\"", "\"stateVal\": \"Ajar\"", "Door" },
        { "OC2003", Severity.Error, ContentFixture.Scene, "\"stateKey\": \"door\", \"stateVal\": \"Closed\"", "\"stateKey\": \"power\", \"stateVal\": \"On\"", "Door" },
        { "OC2004", Severity.Error, ContentFixture.Scene, "\"stateVal\": \"Closed\" }", "\"stateVal\": \"\" }", "Door" },
        { "OC2005", Severity.Warning, ContentFixture.Scene, "\"posibleValues\": [\"Closed\", \"Open\"] }]", "\"posibleValues\": [\"Closed\", \"Open\"] }, { \"name\": \"door\", \"defValue\": \"Open\", \"posibleValues\": [\"Open\"] }]", "Checkpoints" },
        { "OC2006", Severity.Error, ContentFixture.Scene, "\"defValue\": \"Closed\"", "\"defValue\": \"Shut\"", "Checkpoints" },
        { "OC2007", Severity.Warning, ContentFixture.Scene, "+", """{ "name": "Props", "children": [{ "name": "Globals", "components": [{ "type": "CheckStatesContainer", "fields": { "type": "Global" } }] }] }""", "Props/Globals" },
        { "OC2008", Severity.Warning, ContentFixture.Scene, "+", """{ "name": "Gate", "components": [{ "type": "SqmLogicBehavioursSet" }] }""", "Gate" },
        { "OC2009", Severity.Warning, ContentFixture.Scene, "+", """{ "name": "More", "components": [{ "type": "CheckStatesContainer" }] }""", "More" },
        { "OC3001", Severity.Error, ContentFixture.Scene, "\"key\": \"key\", \"action\"", "\"key\": \"lamp\", \"action\"", "Key" },
        { "OC3002", Severity.Warning, ContentFixture.Scene, "\"action\": \"ADD\"", "\"action\": \"REMOVE\"", "Door" },
        { "OC3003", Severity.Error, ContentFixture.Catalogue, "\"name\": \"Item/key\" }", "\"name\": \"Item/key\" }, { \"key\": \"key\" }", null },
        { "OC3004", Severity.Error, ContentFixture.Catalogue, "-", "", null },
        { "OC4001", Severity.Error, ContentFixture.Scene, "\"Room/Door\"", "\"Room/Window\"", "Door" },
        { "OC4003", Severity.Error, ContentFixture.English, "\"Last-Translator: Tests\\n\"\n", "", null },
        { "OC4004", Severity.Error, ContentFixture.English, "-", "", null },
        { "OC4005", Severity.Error, ContentFixture.English, "msgstr \"A key\"", "msgstr \"A key", null },
        { "OC5001", Severity.Error, ContentFixture.Scene, "+", """{ "name": "Exit", "components": [{ "type": "SceneLoadByName", "sceneName": "Attic" }] }""", "Exit" },
        { "OC5002", Severity.Warning, "scenes/Attic.scene.json", "=", """{ "$schema": "../schema/scene.schema.json", "objects": [] }""", null },
        { "OC6001", Severity.Error, ContentFixture.Scene, "+", """{ "name": "Hint", "active": false, "components": [{ "type": "SqmLogicBehaviour", "logicPair": { "stateKey": "drawer", "stateVal": "Open" } }, { "type": "Hint", "price": 0 }] }""", "Hint" },
        { "OC6002", Severity.Warning, ContentFixture.Scene, "+", """{ "name": "Hint", "active": false, "components": [{ "type": "Hint", "price": 3 }] }, { "name": "Coin", "components": [{ "type": "CoinPickup", "coins": 2, "takenState": { "stateKey": "door", "stateVal": "Open" } }] }""", "Hint" },
        { "OC7001", Severity.Error, ContentFixture.Scene, "+", """{ "name": "Loader", "components": [{ "type": "StartPreloader" }] }""", "Loader" },
        { "OC7002", Severity.Warning, ContentFixture.Scene, "+", """{ "name": "Lamp", "components": [{ "type": "SqmLogicBehaviour", "logicPair": { "stateKey": "lamp", "stateVal": "On" } }, { "type": "SqmActivatorGm" }] }""", "Lamp" },
        { "OC8001", Severity.Warning, ContentFixture.Scene, "\"$schema\": \"../schema/scene.schema.json\",", "", null },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Each_kind_of_mistake_is_found_with_its_code_place_and_severity(string code, Severity severity, string file, string piece, string with, string? objectPath)
    {
        using var fixture = new ContentFixture();
        // The piece column doubles as a command: three one-character values choose an edit, and
        // anything else is text to look for in the file.
        switch (piece)
        {
            // The objects go into the room scene whatever the file column says, so a "+" row must
            // name ContentFixture.Scene for the file assertion below to hold.
            case "+": fixture.AddToRoom(with); break;
            case "-": File.Delete(fixture.Path(file)); break;
            // The fourth form writes the whole file from the last column. The OC5002 row uses it
            // to add an Attic scene, which the fixture's build.json does not list.
            case "=": fixture.Write(file, with); break;
            // Replace asserts that the piece is there, so a row fails at this step when the
            // fixture's wording or spacing changes, instead of checking unbroken content.
            default: fixture.Replace(file, piece, with); break;
        }

        var report = ContentCheck.Run(fixture.Root);

        // One mistake may cause findings with other codes too, so the rest are ignored here and
        // printed only when the expected code is missing.
        var found = report.Findings.Where(f => f.Code == code).ToList();
        Assert.True(found.Count > 0, $"no {code} among: {string.Join(" | ", report.Findings)}");
        // With several findings of the same code only the first is checked, so the order in which
        // the check reports them matters to such a row.
        var finding = found[0];
        Assert.Equal(severity, finding.Severity);
        // Leaves out the two rows that delete their file, OC3004 and OC4004; only their code and
        // severity are checked.
        if (piece != "-" && code is not "OC3004" and not "OC4004")
        {
            Assert.Equal(file, finding.File);
            // OC5002 concerns a scene file as a whole, so its line number is left open; the other
            // rows must point at a real line, counted from 1.
            if (code != "OC5002") Assert.True(finding.Line > 0, finding.ToString());
        }
        // Null in the table means that the object is not checked, as for the language file and
        // catalogue rows. Nested objects are written from the root down, as in Props/Globals.
        if (objectPath is not null) Assert.Equal(objectPath, finding.ObjectPath);
        // For an Error row this says that errors exist exactly when the report has not passed. For
        // a Warning row both sides are true, and the next line does the checking.
        Assert.Equal(severity != Severity.Error || report.Errors.Any(), !report.Passed || severity != Severity.Error);
        // Only errors fail a report: one that holds nothing but warnings still passes.
        Assert.Equal(report.Errors.Any() == false, report.Passed);
    }

    /// <summary>
    /// Both rows hold the same faulty Pyramid. In the second it sits under an inactive parent, so
    /// the check has to reach objects that are switched off when the scene starts.
    /// </summary>
    [Theory]
    [InlineData("""{ "name": "Tiles", "components": [{ "type": "Pyramid", "flipAnimSpeed": 0 }] }""", "Tiles")]
    [InlineData("""{ "name": "Closeup", "active": false, "children": [{ "name": "Tiles", "components": [{ "type": "Pyramid", "flipAnimSpeed": 0 }] }] }""", "Closeup/Tiles")]
    public void A_puzzle_that_rejects_its_configuration_is_found_at_its_place_in_the_file_even_in_a_closed_close_up(string objects, string path)
    {
        using var fixture = new ContentFixture();
        fixture.AddToRoom(objects);
        var finding = Assert.Single(ContentCheck.Run(fixture.Root).Findings, f => f.Message.Contains("'flipAnimSpeed'", StringComparison.Ordinal));
        Assert.Equal((CheckCodes.ComponentError, Severity.Error, ContentFixture.Scene, 14, path, "Pyramid"), (finding.Code, finding.Severity, finding.File, finding.Line, finding.ObjectPath, finding.Field));
    }

    /// <summary>Texts are measured with the game's font; a machine with no font file draws the built-in one, which is not measured.</summary>
    private static void SkipWithoutFont() => Skip.If(Desktop.TextMeasure.ForContent(null) is null, "no TTF font on this machine (apt-get install fonts-dejavu-core)");

    [SkippableFact]
    public void A_label_too_narrow_for_its_text_is_found()
    {
        SkipWithoutFont();
        using var fixture = new ContentFixture();
        // The term Room/Door reads "A door." in the fixture. With wrapping off it has to fit in
        // one line, and at size 20 it is wider than the 30 units of the label.
        fixture.AddToRoom("""{ "name": "Canvas", "layer": "UI", "components": [{ "type": "Canvas" }], "children": [{ "name": "Label", "layer": "UI", "rect": { "sizeDelta": [30, 24] }, "components": [{ "type": "Text", "fontSize": 20, "wrap": false }, { "type": "LocalizedText", "term": "Room/Door" }] }] }""");
        var finding = Assert.Single(ContentCheck.Run(fixture.Root).Findings);
        Assert.Equal((CheckCodes.TextDoesNotFit, Severity.Warning, ContentFixture.Scene, "Canvas/Label"), (finding.Code, finding.Severity, finding.File, finding.ObjectPath));
        Assert.StartsWith("the 'en' text of 'Room/Door' does not fit 'Canvas/Label' (30x24 at size 20): a line is", finding.Message);
    }

    [SkippableFact]
    public void A_phrase_too_long_for_the_dialog_box_in_one_language_is_found()
    {
        SkipWithoutFont();
        using var copy = new ContentCopy();
        var german = copy.PathOf("lang/de.po");
        // The phrase grows from 74 characters to 408. string.Replace does nothing when the
        // sentence is not found, so if the shipped German text is reworded this test fails further
        // down, at Assert.Single, and the sentence here must be updated.
        File.WriteAllText(german, File.ReadAllText(german).Replace(
            "Die Uhr ist um Viertel nach drei stehen geblieben. Das Pendel hängt still.",
            string.Concat(Enumerable.Repeat("Die Uhr ist um Viertel nach drei stehen geblieben. ", 8)), StringComparison.Ordinal));

        var report = ContentCheck.Run(copy.Root);

        // Filtered by term as well as code, so a misfit of some other shipped text does not
        // disturb the count.
        var finding = Assert.Single(report.Findings, f => f.Code == CheckCodes.TextDoesNotFit && f.Message.Contains("'Hall/Clock'", StringComparison.Ordinal));
        Assert.Equal(Severity.Warning, finding.Severity);
        // The place is the object that speaks the phrase, where an author would look, while the
        // message names the label in the interface that is too small for it.
        Assert.Equal(("scenes/EntranceHall.scene.json", "Room/Clock"), (finding.File, finding.ObjectPath));
        Assert.True(finding.Line > 0);
        Assert.StartsWith("the 'de' text of 'Hall/Clock' does not fit 'UI/Canvas/DialogBox/Message'", finding.Message);
    }

    [Fact]
    public void The_coins_found_cover_the_priced_hints()
    {
        using var fixture = new ContentFixture();
        // Three coins against a price of 3: an exact match is enough. The OC6002 row in the table
        // is the other side of the limit, with 2 coins for the same price.
        fixture.AddToRoom("""{ "name": "Hint", "active": false, "components": [{ "type": "Hint", "price": 3 }] }, { "name": "Coin", "components": [{ "type": "CoinPickup", "coins": 3, "takenState": { "stateKey": "door", "stateVal": "Open" } }] }""");
        Assert.DoesNotContain(ContentCheck.Run(fixture.Root).Findings, f => f.Code == CheckCodes.CoinsDoNotCoverHints);
    }

    [Fact]
    public void A_component_brought_by_a_template_is_found_in_the_template_file()
    {
        using var fixture = new ContentFixture();
        fixture.Write("resources/Tiles.template.json", """
            { "$schema": "../schema/content.schema.json", "name": "Tiles",
              "children": [{ "name": "Board", "components": [{ "type": "Pyramid", "flipAnimSpeed": 0 }] }] }
            """);
        fixture.AddToRoom("""{ "template": "Tiles", "name": "Game" }""");
        var finding = Assert.Single(ContentCheck.Run(fixture.Root).Findings, f => f.Message.Contains("'flipAnimSpeed'", StringComparison.Ordinal));
        Assert.Equal(("resources/Tiles.template.json", 2, "Pyramid"), (finding.File, finding.Line, finding.Field));
    }

    [Fact]
    public void A_finding_names_file_line_object_and_field()
    {
        using var fixture = new ContentFixture();
        fixture.Replace(ContentFixture.Scene, "\"stateVal\": \"Closed\"", "\"stateVal\": \"Ajar\"");
        var finding = Assert.Single(ContentCheck.Run(fixture.Root).Findings);
        Assert.Equal(
            "scenes/Room.scene.json:9:75: error OC2002 value not declared: 'Ajar' is not a declared value of checkpoint 'door' (Closed, Open) (object 'Door', field 'SqmLogicBehaviour.logicPair.stateVal')",
            finding.ToString());
    }
}
