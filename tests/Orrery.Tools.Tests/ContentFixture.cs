/*
 * Writes a minimal set of content files into a new temp folder and offers small edits on them, so
 * that a test can start from content without findings and break it. The constructor writes every
 * file; tests then call Replace, AddToRoom or Write, run the check on Root, and Dispose removes
 * the folder. The edits work on exact text, so the wording, spacing and line breaks of the files
 * below are part of what the tests rely on.
 */
namespace Orrery.Tools.Tests;

/// <summary>
/// A small content folder written for one test: one room with a declared checkpoint, an item that
/// is picked up and used, a phrase, the catalogue, the global declarations and an English language
/// file with its complete header. It checks clean; each test breaks one thing.
/// </summary>
internal sealed class ContentFixture : IDisposable
{
    /// <summary>
    /// These paths use forward slashes on every system, because tests also compare them with the
    /// file named in a finding.
    /// </summary>
    public const string Scene = "scenes/Room.scene.json";
    public const string Catalogue = "resources/InventoryManager.template.json";
    public const string Globals = "resources/CheckStateInfoList_Global.asset.json";
    public const string English = "lang/en.po";

    /// <summary>Where a test adds root objects to the room.</summary>
    public const string Extra = "/*EXTRA*/";

    public ContentFixture()
    {
        Root = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "orrery-tools-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        Write("build.json", """{ "$schema": "schema/build.schema.json", "scenes": ["Room"] }""");
        Write(Scene, """
            {
              "$schema": "../schema/scene.schema.json",
              "objects": [
                { "name": "Checkpoints", "components": [{ "type": "CheckStatesContainer", "infosList": [{ "name": "door", "defValue": "Closed", "posibleValues": ["Closed", "Open"] }] }] },
                { "name": "Key", "components": [{ "type": "InventoryChangeObject", "key": "key", "action": "ADD" }] },
                {
                  "name": "Door",
                  "components": [
                    { "type": "SqmLogicBehaviour", "logicPair": { "stateKey": "door", "stateVal": "Closed" } },
                    { "type": "OnReactWithItemCallback", "itemKey": "key" },
                    { "type": "DialogPhrase", "i2Key": "Room/Door" },
                  ],
                },
                /*EXTRA*/
              ],
            }
            """);
        Write(Catalogue, """
            {
              "$schema": "../schema/template.schema.json",
              "name": "InventoryManager",
              "components": [{ "type": "InventoryManager", "itemsList": [{ "key": "key", "name": "Item/key" }] }],
            }
            """);
        Write(Globals, """
            { "$schema": "../schema/asset.schema.json", "type": "CheckStateInfoList_SO", "infosList": [{ "name": "power", "defValue": "Off", "posibleValues": ["Off", "On"] }] }
            """);
        // Holds exactly the two terms used above, one by the door's phrase and one by the
        // catalogue.
        Write(English, PoFile("en", ("Room/Door", "A door."), ("Item/key", "A key")));
    }

    public string Root { get; }

    public static string PoFile(string language, params (string Term, string Text)[] terms)
    {
        // In a raw string \n stays a backslash and an n, as a .po header needs. The empty last
        // line makes the header end in a real line break.
        var header = $"""
            msgid ""
            msgstr ""
            "Project-Id-Version: Fixture\n"
            "PO-Revision-Date: 2026-01-01 00:00+0000\n"
            "Last-Translator: Tests\n"
            "Language-Team: Tests\n"
            "Language: {language}\n"
            "MIME-Version: 1.0\n"
            "Content-Type: text/plain; charset=UTF-8\n"
            "Content-Transfer-Encoding: 8bit\n"

            """;
        // Here \n is a real line break, and the leading one puts an empty line before each entry.
        // Terms and texts are not escaped, so a quote or backslash must come already escaped.
        return header + string.Concat(terms.Select(t => $"\nmsgid \"{t.Term}\"\nmsgstr \"{t.Text}\"\n"));
    }

    public string Path(string relative) => System.IO.Path.Combine(Root, relative.Replace('/', System.IO.Path.DirectorySeparatorChar));

    public void Write(string relative, string text)
    {
        var full = Path(relative);
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public string Read(string relative) => File.ReadAllText(Path(relative));

    /// <summary>Replaces one exact piece of a file; the test fails when the piece is not there.</summary>
    public void Replace(string relative, string piece, string with)
    {
        var text = Read(relative);
        Assert.Contains(piece, text);
        // Changes every occurrence, so a piece meant for one place must be long enough to be
        // unique.
        Write(relative, text.Replace(piece, with, StringComparison.Ordinal));
    }

    /// <summary>
    /// Puts the marker back after the new objects, so it can be called again. The comma is added
    /// here: pass one or more objects separated by commas, without one at the end.
    /// </summary>
    public void AddToRoom(string objects) => Replace(Scene, Extra, objects + ",\n" + Extra);

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}
