/*
 * Tests two ways of preparing a scene before it is shown: listing its images from the files, and
 * building its objects ahead of the switch. SceneImagesTests compares the scan with a small
 * hand-written folder and then with what the shipped hall really draws. PrebuiltSceneTests
 * prepares scenes with Prebuild or PrebuildStep and then takes them over through Build or the
 * scene manager. Each of those tests uses its own content source, since the source holds the
 * prepared scene between the calls.
 */
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Rendering;
using Orrery.Engine.Scenes;
using Orrery.Engine.UI;

namespace Orrery.Engine.Tests.Content;

/// <summary>The images a scene may show, found from its files alone, so they can be got ready before the scene is built.</summary>
public sealed class SceneImagesTests : IDisposable
{
    private readonly ContentFolder _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Images_are_found_in_the_scene_and_through_the_templates_and_assets_it_names()
    {
        // These files hold four bytes and no complete picture, so the scan must work without
        // decoding them. unused.png exists but nothing names it, so it must stay out of the
        // result.
        foreach (var image in new[] { "sprites/door.png", "sprites/lamp.png", "sprites/panel.png", "sprites/spin_01.png", "sprites/unused.png" })
            _content.WriteBytes(image, [0x89, 0x50, 0x4E, 0x47]);
        // Only a whole string value counts as a reference, so the path inside the Text sentence
        // adds nothing. none.png is named but has no file, so it is left out.
        _content.Write("scenes/Test.scene.json", """
            // The door written in full, the lamp without its extension, a missing picture, a plain text.
            [
              { "name": "Door", "components": [{ "type": "SpriteRenderer", "sprite": "sprites/door.png" }] },
              { "name": "Lamp", "components": [{ "type": "SpriteRenderer", "sprite": { "path": "sprites/lamp" } }] },
              { "name": "Gone", "components": [{ "type": "SpriteRenderer", "sprite": "sprites/none.png" }] },
              { "name": "Note", "components": [{ "type": "Text", "text": "Hello sprites/door.png world" }] },
              { "template": "ui/Panel" },
            ]
            """);
        _content.Write("resources/ui/Panel.template.json", """
            { "name": "Panel", "components": [{ "type": "Image", "sprite": "sprites/panel.png" }, { "type": "Animator", "runtimeAnimatorController": "anim/Spin" }] }
            """);
        // Two assets naming each other: each is read once.
        _content.Write("resources/anim/Spin.asset.json", """{ "type": "AnimatorController", "states": [{ "name": "a", "clip": "anim/Frames" }] }""");
        // Closes the loop from Spin to Frames and back. The picture is reached through Panel, Spin
        // and Frames, three files away from the scene.
        _content.Write("resources/anim/Frames.asset.json", """{ "type": "AnimationClip", "spriteCurves": [{ "keys": [{ "sprite": "sprites/spin_01.png" }] }], "next": "anim/Spin" }""");

        var images = SceneImages.Scan(_content.Root, "scenes/Test.scene.json");

        // The comparison is exact: "sprites/lamp" comes back with its extension, nothing appears
        // twice, and the order counts.
        Assert.Equal(["sprites/door.png", "sprites/lamp.png", "sprites/panel.png", "sprites/spin_01.png"], images);
    }

    [Fact]
    public void Every_picture_of_the_shipped_hall_is_found_before_the_hall_is_built()
    {
        var root = ContentRoot.FindFrom(AppContext.BaseDirectory) ?? throw new InvalidOperationException("no shipped content above the test output");
        var library = new ContentLibrary(root);
        var source = new ContentSceneSource(library);
        // Takes the first scene with "Hall" in its name, or else the last of the build list.
        var scene = source.BuildList.FirstOrDefault(n => n.Contains("Hall", StringComparison.Ordinal)) ?? source.BuildList[^1];
        // ImageScan returns a delegate; running it here, before the world exists, shows that the
        // list needs no built scene.
        var found = source.ImageScan(scene)!();

        using var world = new World(source);
        var built = new Scene(scene, 0);
        // Builds straight into a bare Scene, without the scene manager's load.
        source.Build(scene, built);
        var drawn = built.GetRootObjects()
            .SelectMany(r => r.GetComponentsInChildren<Component>(includeInactive: true))
            .Select(c => c switch { SpriteRenderer sr => sr.sprite, Image im => im.sprite, _ => null })
            .Where(s => s is not null)
            .Select(s => s!.Path)
            .Distinct()
            .ToList();

        // Without this check a hall that draws nothing would pass the next line trivially.
        Assert.NotEmpty(drawn);
        // One-way on purpose: the scan may list more than is drawn, but a drawn picture it missed
        // fails the test.
        Assert.Empty(drawn.Except(found));
    }
}

/// <summary>The start-up scene built ahead, away from the world, and handed over when the world loads it.</summary>
public sealed class PrebuiltSceneTests
{
    [Fact]
    public void A_scene_built_ahead_is_handed_over_once_and_built_afresh_after()
    {
        // The fixture names component types declared in this test assembly, so they must be
        // registered before a scene is built.
        ContentTypes.Register(typeof(PrebuiltSceneTests).Assembly);
        var source = new ContentSceneSource(new ContentLibrary(ContentFolder.Fixture("Basic")));
        var fresh = new Scene("Hall", 0);
        // An ordinary build serves as the yardstick for the prepared one.
        source.Build("Hall", fresh);

        source.Prebuild("Hall");
        using var world = new World(source);
        world.Scenes.LoadScene("Hall");
        var handedOver = world.Scenes.ActiveScene;

        Assert.Equal(fresh.GetRootObjects().Select(r => r.Name), handedOver.GetRootObjects().Select(r => r.Name));
        // The roots must belong to the live scene, not to whatever held them while they were built
        // ahead.
        Assert.All(handedOver.GetRootObjects(), r => Assert.Same(handedOver, r.Scene));
        // Callbacks ran only now, in the live scene.
        Assert.True(handedOver.GetRootObjects()[0].ActiveInHierarchy);

        var first = handedOver.GetRootObjects()[0];
        world.Scenes.LoadScene("Hall");
        // The prepared objects are used up by the first load, so a second load must give new ones.
        Assert.NotSame(first, world.Scenes.ActiveScene.GetRootObjects()[0]);
    }

    [Fact]
    public void A_scene_built_ahead_but_not_switched_to_is_let_go_at_the_next_build()
    {
        ContentTypes.Register(typeof(PrebuiltSceneTests).Assembly);
        var source = new ContentSceneSource(new ContentLibrary(ContentFolder.Fixture("Basic")));
        source.Prebuild("Study");

        var hall = new Scene("Hall", 0);
        // Asks for a scene other than the prepared one; it must get Hall's own objects, and Study
        // must still build in full afterwards.
        source.Build("Hall", hall);
        var study = new Scene("Study", 1);
        source.Build("Study", study);

        Assert.NotEmpty(hall.GetRootObjects());
        Assert.NotEmpty(study.GetRootObjects());
        Assert.All(study.GetRootObjects(), r => Assert.Same(study, r.Scene));
    }

    [Fact]
    public void Building_ahead_is_spread_over_steps_and_the_switch_finishes_what_is_left()
    {
        ContentTypes.Register(typeof(PrebuiltSceneTests).Assembly);
        var source = new ContentSceneSource(new ContentLibrary(ContentFolder.Fixture("Basic")));
        var fresh = new Scene("Hall", 0);
        source.Build("Hall", fresh);

        // With no time to spare each step does one piece: a root object, a link, a root's animation setters.
        var steps = 0;
        while (!source.PrebuildStep("Hall", 0)) steps++;
        // Only calls that returned false are counted. With the five roots of Hall at least six are
        // needed, which shows that the work goes on after the roots are made.
        Assert.True(steps > fresh.RootCount, $"{steps} steps for {fresh.RootCount} roots");
        var built = new Scene("Hall", 0);
        // Takes over the finished build, which leaves the source ready to start on Hall again
        // below.
        source.Build("Hall", built);
        Assert.Equal(fresh.GetRootObjects().Select(r => r.Name), built.GetRootObjects().Select(r => r.Name));

        // Halfway through, the switch builds the rest and hands the whole scene over.
        Assert.False(source.PrebuildStep("Hall", 0));
        var switched = new Scene("Hall", 0);
        source.Build("Hall", switched);
        Assert.Equal(fresh.GetRootObjects().Select(r => r.Name), switched.GetRootObjects().Select(r => r.Name));
    }
}
