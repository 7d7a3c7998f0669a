/*
 * Checks the mixer's volume arithmetic and its group tree. Decibels converts between mixer levels
 * and linear gain, named parameters hold levels in decibels, and a group's gain is the product of
 * the gains from itself up to the master. Other tests cover finding groups by name or path, and
 * how faulty group definitions are logged and where such groups end up.
 */
using Orrery.Engine.Audio;
using Orrery.Engine.Diagnostics;

namespace Orrery.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// Gain is 10^(dB/20), so -20 gives 0.1. The floor is -80, where gain becomes exactly 0, while
    /// -79.9 still gives a small gain that survives rounding to five places.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-12.0412f, 0.25f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-144f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Decibels_map_to_linear_gain(float decibels, float gain)
    {
        Assert.Equal(gain, Decibels.ToGain(decibels), 5);
    }

    /// <summary>
    /// Not a full inverse of ToGain: a volume above 1 is held at 0 dB, so 3 gives 0, and zero or
    /// less gives the -80 floor.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0.5f, -6.0206f)]
    [InlineData(0f, -80f)]
    [InlineData(-1f, -80f)]
    [InlineData(3f, 0f)]
    public void Linear_volumes_map_to_mixer_decibels(float volume, float decibels)
    {
        Assert.Equal(decibels, Decibels.FromGain(volume), 3);
    }

    [Fact]
    public void Parameters_are_set_read_and_cleared_by_name_and_unknown_names_are_refused()
    {
        var mixer = AudioMixer.CreateStandard().AddParameter("VolVoice", -10f);

        Assert.False(mixer.SetFloat("VolMusic", -3f));
        Assert.False(mixer.GetFloat("VolMusic", out var missing));
        Assert.Equal(0f, missing);
        Assert.False(mixer.ClearFloat("VolMusic"));

        Assert.True(mixer.GetFloat("VolVoice", out var start));
        Assert.Equal(-10f, start);
        Assert.True(mixer.SetFloat("VolVoice", -80f));
        Assert.True(mixer.GetFloat("VolVoice", out var set));
        Assert.Equal(-80f, set);
        // Clearing goes back to the -10 the parameter was added with, not to 0.
        Assert.True(mixer.ClearFloat("VolVoice"));
        mixer.GetFloat("VolVoice", out var cleared);
        Assert.Equal(-10f, cleared);
        Assert.Equal(["VolAll", "VolMus", "VolSnd", "VolVoice"], mixer.ParameterNames.Order());
    }

    [Fact]
    public void A_group_gain_multiplies_its_own_and_its_ancestors_levels()
    {
        var mixer = AudioMixer.CreateStandard().AddGroup("voice", "mus", "VolVoice");
        var voice = mixer.FindGroup("voice")!;
        var snd = mixer.FindGroup("snd")!;
        Assert.Equal("Master/mus/voice", voice.Path);
        Assert.Equal(1f, voice.Gain);

        mixer.SetFloat("VolAll", -6.0206f);
        mixer.SetFloat("VolMus", -6.0206f);
        // The master's half times the half of mus gives 0.25, while snd is not below mus and takes
        // the master's half alone.
        Assert.Equal(0.25f, voice.Gain, 4);
        Assert.Equal(0.5f, snd.Gain, 4);
        Assert.Equal(0.5f, mixer.Master.Gain, 4);

        Assert.True(mixer.SetFloat("VolVoice", 6.0206f));
        Assert.Equal(0.5f, voice.Gain, 4);

        // 0.5 x 0 x 2 is 0, so the boost on voice cannot bring back a silent parent.
        mixer.SetFloat("VolMus", -80f);
        Assert.Equal(0f, voice.Gain);
        Assert.Equal(0.5f, snd.Gain, 4);
    }

    [Fact]
    public void Groups_are_found_by_name_or_path_with_whole_names_first()
    {
        var mixer = new AudioMixer("Custom")
            .AddGroup("sndUI", "", "VolUi")
            .AddGroup("snd", "", "VolSnd")
            .AddGroup("mus")
            .AddGroup("voice", "mus");

        // sndUI was added first, so this order shows that a whole-name match goes ahead of a
        // partial one.
        Assert.Equal(["snd", "sndUI"], mixer.FindMatchingGroups("snd").Select(g => g.Name));
        Assert.Equal(["voice"], mixer.FindMatchingGroups("mus/voice").Select(g => g.Name));
        Assert.Equal(["voice"], mixer.FindMatchingGroups("Master/mus/VOICE").Select(g => g.Name));
        // Counts the master itself and the four groups added above.
        Assert.Equal(5, mixer.FindMatchingGroups("Master").Length);
        Assert.Equal(5, mixer.FindMatchingGroups("").Length);
        Assert.Empty(mixer.FindMatchingGroups("drums"));
        Assert.Same(mixer.FindGroup("snd"), mixer.FindMatchingGroups("snd")[0]);
    }

    [Fact]
    public void Bad_group_definitions_are_reported_and_the_group_goes_under_the_master()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            // a and b name each other as parent, so following parents upwards would never reach
            // the master. c names a parent that does not exist and is then defined again.
            var mixer = new AudioMixer("Broken")
                .AddGroup("a", "b")
                .AddGroup("b", "a")
                .AddGroup("c", "nowhere")
                .AddGroup("c");

            Assert.Equal("Master/c", mixer.FindGroup("c")!.Path);
            // Just the first path segment is checked, which leaves open at which of the two groups
            // the cycle is cut.
            Assert.Equal("Master", mixer.FindGroup("a")!.Path.Split('/')[0]);
            Assert.Equal("Master", mixer.FindGroup("b")!.Path.Split('/')[0]);
            Assert.Contains(log.Entries, e => e.Text.Contains("'nowhere'") && e.Context == "Broken");
            Assert.Contains(log.Entries, e => e.Text.Contains("'c' is defined twice"));
            Assert.Contains(log.Entries, e => e.Text.Contains("own ancestor"));
        }
        finally { Log.RemoveSink(log); }
    }
}
