using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Platform.Audio;

public sealed class AudioMixerTests
{
    [Theory]
    [InlineData("MasterVolume", "Master")]
    [InlineData("MusicVolume", "Music")]
    [InlineData("PlayerVolume", "Player")]
    [InlineData("EnemyVolume", "Enemy")]
    [InlineData("SFXVolume", "SFX")]
    public void Each_exposed_parameter_sets_its_own_group_only(string parameter, string groupName)
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.SetFloat(parameter, -6.0206f));

        foreach (AudioMixerGroup g in mixer.Groups)
        {
            float expected = g.Name == groupName ? -6.0206f : 0f;
            Assert.Equal(expected, g.VolumeDecibels, 4);
        }

        Assert.True(mixer.GetFloat(parameter, out float read));
        Assert.Equal(-6.0206f, read, 4);
    }

    [Fact]
    public void A_group_is_heard_through_master_so_the_gains_multiply()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MasterVolume, AudioMath.LinearToDecibels(0.5f));
        mixer.SetFloat(AudioMixer.EnemyVolume, AudioMath.LinearToDecibels(0.5f));

        Assert.Equal(0.25f, mixer.Enemy.Gain, 4);
        Assert.Equal(0.5f, mixer.Player.Gain, 4);
        Assert.Same(mixer.Master, mixer.Sfx.Parent);

        mixer.SetFloat(AudioMixer.MasterVolume, AudioMath.LinearToDecibels(0f));
        foreach (AudioMixerGroup g in mixer.Groups)
        {
            Assert.Equal(0f, g.Gain);
        }
    }

    [Theory]
    [InlineData("masterVolume", 0f)]
    [InlineData("Volume", 0f)]
    [InlineData("MasterVolume", float.NaN)]
    public void An_unknown_parameter_or_a_value_that_is_not_a_number_is_logged_and_changes_nothing(string name, float value)
    {
        using var scene = new TestScene();
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MasterVolume, -3f);

        Assert.False(mixer.SetFloat(name, value));

        Assert.Equal(-3f, mixer.Master.VolumeDecibels);
        Assert.Single(scene.LogSink.Errors, e => e.StartsWith("AudioMixer/SetFloat: ", StringComparison.Ordinal));
        Assert.False(mixer.GetFloat("Volume", out float read));
        Assert.Equal(0f, read);
    }

    [Fact]
    public void Decibels_are_kept_between_silence_and_the_largest_boost()
    {
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.MusicVolume, -500f);
        mixer.SetFloat(AudioMixer.SfxVolume, 500f);
        Assert.Equal(-80f, mixer.Music.VolumeDecibels);
        Assert.Equal(20f, mixer.Sfx.VolumeDecibels);
        Assert.Same(mixer.Sfx, mixer.FindGroup("SFX"));
        Assert.Null(mixer.FindGroup("Voices"));
    }
}
