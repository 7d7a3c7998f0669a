/*
 * Runs the worked example printed in scene-format.md as real content, so that the document and the
 * loader cannot drift apart unnoticed. ExampleFiles cuts the json blocks out of the document, and
 * the test writes them to a temporary folder, adds pictures, loads the first scene of the build
 * list and steps the world once. It then checks the objects, and finally the click that opens the
 * drawer. Dispose removes the folder.
 */
using System.Text.RegularExpressions;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Maths;
using Orrery.Engine.Physics;
using Orrery.Engine.Rendering;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.Content;

/// <summary>The complete example of docs/scene-format.md, taken from the document itself, loads and works.</summary>
public sealed class FormatDocumentTests : IDisposable
{
    private readonly ContentFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>The files of the example section: json blocks whose first line names a file under content/.</summary>
    private static Dictionary<string, string> ExampleFiles()
    {
        var doc = File.ReadAllText(Path.Combine(ContentFolder.Fixture(""), "scene-format.md"));
        var start = doc.IndexOf("## Complete example", StringComparison.Ordinal);
        // The section ends at the next level-two heading; a "### " heading does not end it, as the
        // pattern wants a space after two hashes. Without a following heading, end is -1 and the
        // slice below throws.
        var end = doc.IndexOf("\n## ", start + 1, StringComparison.Ordinal);
        var section = doc[start..end];
        var files = new Dictionary<string, string>();
        // Singleline lets the lazy body cross line ends up to the first closing fence. A block
        // opening with "// content/scenes/Study.scene.json" is stored under
        // "scenes/Study.scene.json". The pattern expects bare \n line ends.
        foreach (Match m in Regex.Matches(section, "```json\n// content/(?<path>[^\n]+)\n(?<body>.*?)```", RegexOptions.Singleline))
            files[m.Groups["path"].Value.Trim()] = m.Groups["body"].Value;
        return files;
    }

    [Fact]
    public void The_complete_example_loads_cleanly_and_its_button_opens_the_drawer()
    {
        var files = ExampleFiles();
        Assert.Contains("scenes/Study.scene.json", files.Keys);
        foreach (var (path, body) in files) _folder.Write(path, body);
        // The document carries no image data, so the Basic fixture's door picture is written under
        // each name.
        foreach (var image in new[] { "desk", "drawer", "lamp", "glow", "button" })
            _folder.WriteBytes($"sprites/{image}.png", File.ReadAllBytes(Path.Combine(ContentFolder.Fixture("Basic"), "sprites/door.png")));

        var library = new ContentLibrary(_folder.Root);
        using var world = new World(new ContentSceneSource(library));
        world.Scenes.LoadScene(world.Scenes.BuildList[0]);
        world.Step(1 / 60f);
        Assert.Empty(library.Diagnostics);
        Assert.Empty(ContentValidator.ValidateAll(_folder.Root));

        var desk = SceneObject.Find("Room/Desk")!;
        Assert.Same(library.LoadAsset("materials/Felt"), desk.GetComponent<BoxCollider2D>()!.sharedMaterial);
        Assert.Equal(0.9f, ((PhysicsMaterial2D)library.LoadAsset("materials/Felt")!).friction);
        var glow = SceneObject.Find("Room/DeskLamp/Glow")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(new Color(1f, 0.9f, 0.6f, 0.8f), glow.color);
        // The template's own Glow stays white, so the tint above belongs to the scene's object
        // alone.
        Assert.Equal(Color.white, library.LoadTemplate("props/Lamp")!.Transform.Find("Glow")!.SceneObject.GetComponent<SpriteRenderer>()!.color);

        var button = SceneObject.Find("UI/OpenButton")!;
        var rect = Assert.IsType<RectTransform>(button.Transform);
        Assert.Equal((new Vector2(1, 0), new Vector2(160, 48), new Vector2(-20, 20)), (rect.AnchorMin, rect.SizeDelta, rect.AnchoredPosition));
        Assert.Equal(Layers.UI, button.Layer);

        var drawer = desk.Transform.Find("Drawer")!.SceneObject;
        Assert.False(drawer.ActiveSelf);
        // Invoking the list directly runs the bound calls without any pointer input.
        button.GetComponent<Button>()!.onClick.Invoke();
        Assert.True(drawer.ActiveSelf);
        Assert.False(button.ActiveSelf);
    }
}
