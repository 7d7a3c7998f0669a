/*
 * Keeps three things in step: the components' fields, the committed schema generated from them,
 * and the shipped content files. Schema generates a fresh schema in memory, Validate applies it to
 * a text, and Errors turns the results into a readable message. The remaining tests make sure that
 * the schema catches typical slips and that adding the reference to a file leaves the rest of its
 * text alone.
 */
using System.Text.Json;
using Json.Schema;
using Orrery.Tools.Schema;

namespace Orrery.Tools.Tests;

public sealed class SchemaTests
{
    /// <summary>
    /// Content files carry comments and trailing commas, both of which JsonDocument refuses by
    /// default.
    /// </summary>
    private static readonly JsonDocumentOptions Json5Like = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    private static string SourceContent() => ToolRun.SourceContent() ?? throw new InvalidOperationException("no source tree above the test output");

    private static JsonSchema Schema() => JsonSchema.FromText(SchemaGenerator.Generate());

    /// <summary>
    /// The List format gives the results as one flat list of details, which is what Errors walks
    /// through.
    /// </summary>
    private static EvaluationResults Validate(JsonSchema schema, string text) =>
        schema.Evaluate(JsonDocument.Parse(text, Json5Like).RootElement, new EvaluationOptions { OutputFormat = OutputFormat.List });

    /// <summary>
    /// Stops at 8 errors to keep the message short. Each one starts with its place in the document.
    /// </summary>
    private static string Errors(EvaluationResults results) =>
        string.Join("; ", (results.Details ?? []).Where(d => d.Errors is not null).SelectMany(d => d.Errors!.Select(e => $"{d.InstanceLocation}: {e.Value}")).Take(8));

    [Fact]
    public void The_committed_schema_is_the_one_the_components_give()
    {
        var committed = Path.Combine(SourceContent(), SchemaFiles.Folder, SchemaGenerator.FileName);
        var fresh = SchemaGenerator.Generate();
        // Exists is asked first, so a missing file fails with the advice to regenerate and not
        // with an exception. The comparison is of the exact text, white space included.
        Assert.True(File.Exists(committed) && File.ReadAllText(committed) == fresh,
            $"{SchemaFiles.SchemaPath} is out of date with the components' configuration fields: regenerate it with `dotnet run --project src/Orrery -- --schema` and commit it");
    }

    [Fact]
    public void Every_shipped_content_file_names_the_schema_and_validates_against_it()
    {
        var root = SourceContent();
        var schema = Schema();
        var files = SchemaFiles.CoveredFiles(root).ToList();
        // Guards the loop below, which would pass without checking anything if the list came back
        // empty.
        Assert.Contains("scenes/EntranceHall.scene.json", files);
        foreach (var file in files)
        {
            var text = File.ReadAllText(Path.Combine(root, file));
            Assert.True(SchemaFiles.NamesSchema(text), $"{file} does not name the schema: run `dotnet run --project src/Orrery -- --schema`");
            var results = Validate(schema, text);
            Assert.True(results.IsValid, $"{file}: {Errors(results)}");
        }
    }

    /// <summary>
    /// The cases cover the three shapes a document can take here: a bare list of objects, an object
    /// holding "objects", and a typed asset.
    /// </summary>
    [Theory]
    [InlineData("""[{ "name": "Door", "components": [{ "type": "SpriteRenderer", "sortingOrder": "two" }] }]""")]   // a number field given a text
    [InlineData("""[{ "name": "Door", "components": [{ "type": "SpriteRender" }] }]""")]                            // no such component
    [InlineData("""[{ "name": "Door", "components": [{ "type": "SqmLogicBehaviour", "logicPair": { "stateKey": "d", "valueType": "Local" } }] }]""")] // no such enumeration value
    [InlineData("""[{ "name": "Door", "components": [{ "type": "BoxCollider2D", "sise": [1, 1] }] }]""")]           // a misspelt field
    [InlineData("""{ "$schema": "x", "objects": [{ "nmae": "Door" }] }""")]                                          // a misspelt object key
    [InlineData("""{ "type": "CheckStateInfoList_SO", "infosList": [{ "name": "door", "posibleValues": "Open" }] }""")] // a list given a text
    public void A_wrong_type_or_name_is_flagged(string text)
    {
        Assert.False(Validate(Schema(), text).IsValid);
    }

    [Fact]
    public void Naming_the_schema_touches_only_the_first_and_last_bracket_of_a_scene_and_the_opening_brace_of_an_object()
    {
        // The brackets inside the comment and the name "B ]" are bait: a plain search for brackets
        // that ignored strings and comments could trip over them.
        const string scene = "// A room.\n[\n  { \"name\": \"A\" }, // \"]\" in a comment\n  { \"name\": \"B ]\" },\n]\n";
        var named = SchemaFiles.WithReference(scene, "../schema/content.schema.json")!;
        // A list has no place for a "$schema" key, so it is wrapped in an object: the first
        // bracket gains the opening, the last gains the closing brace.
        Assert.Equal("// A room.\n{ \"$schema\": \"../schema/content.schema.json\", \"objects\": [\n  { \"name\": \"A\" }, // \"]\" in a comment\n  { \"name\": \"B ]\" },\n]}\n", named);
        var obj = SchemaFiles.WithReference("{\n  \"type\": \"X\"\n}\n", "../schema/content.schema.json");
        Assert.Equal("{ \"$schema\": \"../schema/content.schema.json\",\n  \"type\": \"X\"\n}\n", obj);
        Assert.True(Validate(Schema(), named).IsValid);
    }
}
