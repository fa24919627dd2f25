using RecoilTide.Platform.Audio;

namespace RecoilTide.Content;

/// <summary>
/// The game's mixer: Master over Music, Player, Enemy and SFX, each group's volume exposed in decibels
/// as "MasterVolume", "MusicVolume", "PlayerVolume", "EnemyVolume" and "SFXVolume". The groups are
/// reached as properties of the mixer (<c>mixer.Sfx</c>); the first use declares them if the game has not yet.
/// </summary>
public static class GameMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string PlayerVolume = "PlayerVolume";
    public const string EnemyVolume = "EnemyVolume";
    public const string SfxVolume = "SFXVolume";

    public const string MusicGroup = "Music";
    public const string PlayerGroup = "Player";
    public const string EnemyGroup = "Enemy";
    public const string SfxGroup = "SFX";

    /// <summary>Adds the game's groups and parameters to <paramref name="mixer"/>; a mixer that has them
    /// already (it outlives scene reloads) is left as it is.</summary>
    public static void Declare(AudioMixer mixer)
    {
        if (mixer.FindGroup(MusicGroup) is not null)
        {
            return;
        }

        mixer.Expose(MasterVolume, mixer.Master);
        mixer.Expose(MusicVolume, mixer.AddGroup(MusicGroup));
        mixer.Expose(PlayerVolume, mixer.AddGroup(PlayerGroup));
        mixer.Expose(EnemyVolume, mixer.AddGroup(EnemyGroup));
        mixer.Expose(SfxVolume, mixer.AddGroup(SfxGroup));
    }

    extension(AudioMixer mixer)
    {
        public AudioMixerGroup Music => Group(mixer, MusicGroup);

        public AudioMixerGroup Player => Group(mixer, PlayerGroup);

        public AudioMixerGroup Enemy => Group(mixer, EnemyGroup);

        public AudioMixerGroup Sfx => Group(mixer, SfxGroup);
    }

    private static AudioMixerGroup Group(AudioMixer mixer, string name)
    {
        Declare(mixer);
        return mixer.FindGroup(name)!;
    }
}
