/*
 * Checks that an AudioSource's "asset#group" text resolves to a group of a mixer asset, and that a
 * bad one is logged and leaves null. The constructor hooks a log sink and writes the mixer; Load
 * then writes a scene with one object and loads it through a new world.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Content;
using Orrery.Engine.Core;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Tests.Content;

public sealed class MixerGroupReferenceTests : IDisposable
{
    private readonly ContentFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private World? _world;

    public MixerGroupReferenceTests()
    {
        // The sink list is shared, so Dispose has to take this sink out again.
        Log.AddSink(_log);
        _folder.Write("resources/audio/Mixer.asset.json", """
            {
              "type": "AudioMixer",
              "parameters": [{ "name": "VolAll", "value": 0 }, { "name": "VolSnd", "value": -6 }],
              "groups": [
                { "name": "Master", "volumeParameter": "VolAll" },
                { "name": "snd", "parent": "Master", "volumeParameter": "VolSnd" },
              ],
            }
            """);
    }

    public void Dispose()
    {
        Log.RemoveSink(_log);
        _world?.Dispose();
        _folder.Dispose();
    }

    private AudioSource Load(string group)
    {
        // With two dollar signs single braces stay literal json and only {{group}} is filled in.
        // The file name matches "Test" in the folder's default build list.
        _folder.Write("scenes/Test.scene.json", $$"""[{ "name": "Speaker", "components": [{ "type": "AudioSource", "outputGroup": "{{group}}" }] }]""");
        _world = new World(new ContentSceneSource(new ContentLibrary(_folder.Root)));
        _world.Scenes.LoadScene("Test");
        return _world.Scenes.ActiveScene.GetRootObjects()[0].GetComponent<AudioSource>()!;
    }

    [Fact]
    public void A_source_placed_in_a_scene_plays_through_the_named_group_of_a_mixer_asset()
    {
        var source = Load("audio/Mixer#snd");
        Assert.NotNull(source.outputGroup);
        // The reference names only "snd"; the path also shows its parent.
        Assert.Equal("Master/snd", source.outputGroup!.Path);
        Assert.DoesNotContain(_log.Entries, e => e.Level == LogLevel.Error);
    }

    /// <summary>
    /// The cases are a group the mixer lacks, a reference without "#group", and an absent asset.
    /// </summary>
    [Theory]
    [InlineData("audio/Mixer#music", ContentErrors.DanglingReference)]
    [InlineData("audio/Mixer", ContentErrors.BadValue)]
    [InlineData("audio/Nothing#snd", ContentErrors.MissingAsset)]
    public void A_bad_group_reference_is_reported_and_leaves_the_field_empty(string group, string code)
    {
        var source = Load(group);
        Assert.Null(source.outputGroup);
        Assert.Contains(_log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains(code));
    }
}
