/*
 * Checks the mixer set-up of the game: five groups, four of them under Master, and one volume
 * parameter for each. The tests declare the groups on a fresh mixer, then read them back by
 * parameter, by name and by property.
 */
using RecoilTide.Content;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Game.Content;

public sealed class GameMixerTests
{
    [Theory]
    [InlineData(GameMixer.MasterVolume, "Master")]
    [InlineData(GameMixer.MusicVolume, "Music")]
    [InlineData(GameMixer.PlayerVolume, "Player")]
    [InlineData(GameMixer.EnemyVolume, "Enemy")]
    [InlineData(GameMixer.SfxVolume, "SFX")]
    public void Each_of_the_games_parameters_sets_its_own_group_under_master(string parameter, string groupName)
    {
        var mixer = new AudioMixer();
        GameMixer.Declare(mixer);
        Assert.True(mixer.SetFloat(parameter, -6f));

        Assert.Equal(["Master", "Music", "Player", "Enemy", "SFX"], mixer.Groups.Select(g => g.Name));
        foreach (AudioMixerGroup g in mixer.Groups)
        {
            // With "MusicVolume"-style rows such as Music, only that group reads -6 dB; the other
            // four must stay at 0, so a parameter wired to two groups fails here.
            Assert.Equal(g.Name == groupName ? -6f : 0f, g.VolumeDecibels);
            Assert.Same(g.Name == "Master" ? null : mixer.Master, g.Parent);
        }
    }

    [Fact]
    public void The_groups_are_properties_of_the_mixer_declared_once_however_often_they_are_asked_for()
    {
        var mixer = new AudioMixer();
        // Asked for before Declare, so the later declaration has to keep this group and not make a
        // second one.
        AudioMixerGroup sfx = mixer.Sfx;
        GameMixer.Declare(mixer);

        Assert.Same(sfx, mixer.FindGroup("SFX"));
        Assert.Same(mixer.FindGroup("Music"), mixer.Music);
        Assert.Same(mixer.FindGroup("Player"), mixer.Player);
        Assert.Same(mixer.FindGroup("Enemy"), mixer.Enemy);
        Assert.Equal(5, mixer.Groups.Count);
    }
}
