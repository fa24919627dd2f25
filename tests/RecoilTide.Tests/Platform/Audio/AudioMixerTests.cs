/*
 * Exercises the mixer's group tree and the named parameters that set group volumes. Most tests
 * start from the four-group tree built by Mixer(), change volumes through SetFloat, and read them
 * back from the groups. A group's own decibel setting and its resulting gain are checked
 * separately, because the gain also depends on the groups above it. Refused calls are checked for
 * leaving the mixer as it was.
 */
using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Platform.Audio;

public sealed class AudioMixerTests
{
    /// <summary>Master over Music and Effects, Effects over Steps; every group exposed.</summary>
    private static AudioMixer Mixer()
    {
        var mixer = new AudioMixer();
        mixer.Expose("MasterVolume", mixer.Master);
        // Without a parent argument the new group hangs directly under Master; Steps needs the
        // Effects group to exist first, so that one is kept in a local.
        mixer.Expose("MusicVolume", mixer.AddGroup("Music"));
        AudioMixerGroup effects = mixer.AddGroup("Effects");
        mixer.Expose("EffectsVolume", effects);
        mixer.Expose("StepsVolume", mixer.AddGroup("Steps", effects));
        return mixer;
    }

    [Theory]
    [InlineData("MasterVolume", "Master")]
    [InlineData("MusicVolume", "Music")]
    [InlineData("EffectsVolume", "Effects")]
    [InlineData("StepsVolume", "Steps")]
    public void Each_exposed_parameter_sets_its_own_group_only(string parameter, string groupName)
    {
        AudioMixer mixer = Mixer();
        Assert.True(mixer.SetFloat(parameter, -6.0206f));

        foreach (AudioMixerGroup g in mixer.Groups)
        {
            // VolumeDecibels is the group's own setting, so Steps must stay at 0 here even when
            // Effects or Master above it is turned down.
            float expected = g.Name == groupName ? -6.0206f : 0f;
            Assert.Equal(expected, g.VolumeDecibels, 4);
        }

        Assert.True(mixer.GetFloat(parameter, out float read));
        Assert.Equal(-6.0206f, read, 4);
    }

    [Fact]
    public void A_group_is_heard_through_every_group_above_it_so_the_gains_multiply()
    {
        AudioMixer mixer = Mixer();
        AudioMixerGroup steps = mixer.FindGroup("Steps")!;
        mixer.SetFloat("MasterVolume", AudioMath.LinearToDecibels(0.5f));
        mixer.SetFloat("EffectsVolume", AudioMath.LinearToDecibels(0.5f));

        // Steps passes through Effects and Master, 0.5 × 0.5 = 0.25; Music passes through Master
        // alone and stays at 0.5.
        Assert.Equal(0.25f, steps.Gain, 4);
        Assert.Equal(0.5f, mixer.FindGroup("Music")!.Gain, 4);
        Assert.Same(mixer.FindGroup("Effects"), steps.Parent);
        Assert.Same(mixer.Master, mixer.FindGroup("Music")!.Parent);

        // Zero becomes -80 dB, which converts back to a gain of exactly 0, so the product is 0
        // throughout the tree and needs no tolerance.
        mixer.SetFloat("MasterVolume", AudioMath.LinearToDecibels(0f));
        foreach (AudioMixerGroup g in mixer.Groups)
        {
            Assert.Equal(0f, g.Gain);
        }
    }

    [Fact]
    public void A_new_mixer_has_only_master_and_exposes_nothing()
    {
        var mixer = new AudioMixer();
        Assert.Equal(["Master"], mixer.Groups.Select(g => g.Name));
        Assert.False(mixer.GetFloat("MasterVolume", out _));
    }

    [Fact]
    public void A_second_group_or_parameter_of_the_same_name_and_a_parent_from_another_mixer_are_refused()
    {
        AudioMixer mixer = Mixer();
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Music"));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Master"));
        Assert.Throws<ArgumentException>(() => mixer.Expose("MusicVolume", mixer.Master));
        Assert.Throws<ArgumentException>(() => mixer.AddGroup("Other", new AudioMixer().Master));
        Assert.Throws<ArgumentException>(() => mixer.Expose("OtherVolume", new AudioMixer().Master));
        // The four groups from Mixer() remain: a refused AddGroup must not leave its group behind.
        Assert.Equal(4, mixer.Groups.Count);
    }

    [Theory]
    [InlineData("masterVolume", 0f)]
    [InlineData("Volume", 0f)]
    [InlineData("MasterVolume", float.NaN)]
    public void An_unknown_parameter_or_a_value_that_is_not_a_number_is_logged_and_changes_nothing(string name, float value)
    {
        using var scene = new TestScene();
        AudioMixer mixer = Mixer();
        // A value other than the default 0 is set first, so that a wrongly applied 0 would show.
        mixer.SetFloat("MasterVolume", -3f);

        Assert.False(mixer.SetFloat(name, value));

        Assert.Equal(-3f, mixer.Master.VolumeDecibels);
        Assert.Single(scene.LogSink.Errors, e => e.StartsWith("AudioMixer/SetFloat: ", StringComparison.Ordinal));
        // A failed read returns false and sets the out value to 0, so callers need the return
        // value to tell it from a real 0 dB.
        Assert.False(mixer.GetFloat("Volume", out float read));
        Assert.Equal(0f, read);
    }

    [Fact]
    public void Decibels_are_kept_between_silence_and_the_largest_boost()
    {
        // Out-of-range values are clamped, not refused: -500 is stored as -80 and 500 as 20.
        AudioMixer mixer = Mixer();
        mixer.SetFloat("MusicVolume", -500f);
        mixer.SetFloat("StepsVolume", 500f);
        Assert.Equal(-80f, mixer.FindGroup("Music")!.VolumeDecibels);
        Assert.Equal(20f, mixer.FindGroup("Steps")!.VolumeDecibels);
        Assert.Null(mixer.FindGroup("Voices"));
    }
}
