namespace RecoilTide.Platform.Audio;

/// <summary>
/// The game's mixer: Master over Music, Player, Enemy and SFX. Each group's volume is an exposed
/// parameter in decibels ("MasterVolume", "MusicVolume", "PlayerVolume", "EnemyVolume", "SFXVolume").
/// </summary>
public sealed class AudioMixer
{
    public const string MasterVolume = "MasterVolume";
    public const string MusicVolume = "MusicVolume";
    public const string PlayerVolume = "PlayerVolume";
    public const string EnemyVolume = "EnemyVolume";
    public const string SfxVolume = "SFXVolume";

    private readonly (string Parameter, AudioMixerGroup Group)[] parameters;

    public AudioMixer()
    {
        Master = new AudioMixerGroup("Master", null);
        Music = new AudioMixerGroup("Music", Master);
        Player = new AudioMixerGroup("Player", Master);
        Enemy = new AudioMixerGroup("Enemy", Master);
        Sfx = new AudioMixerGroup("SFX", Master);
        parameters =
        [
            (MasterVolume, Master),
            (MusicVolume, Music),
            (PlayerVolume, Player),
            (EnemyVolume, Enemy),
            (SfxVolume, Sfx),
        ];
        Groups = [Master, Music, Player, Enemy, Sfx];
    }

    public AudioMixerGroup Master { get; }

    public AudioMixerGroup Music { get; }

    public AudioMixerGroup Player { get; }

    public AudioMixerGroup Enemy { get; }

    public AudioMixerGroup Sfx { get; }

    public IReadOnlyList<AudioMixerGroup> Groups { get; }

    /// <summary>Sets an exposed parameter, in decibels (kept within −80 to +20). An unknown name or a
    /// value that is not a number is logged and changes nothing.</summary>
    public bool SetFloat(string name, float decibels)
    {
        AudioMixerGroup? group = GroupOf(name);
        if (group is null)
        {
            Log.Error("AudioMixer/SetFloat", "No exposed parameter " + name);
            return false;
        }

        if (float.IsNaN(decibels))
        {
            Log.Error("AudioMixer/SetFloat", "Not a number for " + name);
            return false;
        }

        group.VolumeDecibels = decibels;
        return true;
    }

    /// <summary>Reads an exposed parameter; false (and 0) for an unknown name.</summary>
    public bool GetFloat(string name, out float decibels)
    {
        AudioMixerGroup? group = GroupOf(name);
        decibels = group?.VolumeDecibels ?? 0f;
        return group is not null;
    }

    /// <summary>The group by its name ("Master", "Music", "Player", "Enemy", "SFX"), or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in Groups)
        {
            if (string.Equals(g.Name, name, StringComparison.Ordinal))
            {
                return g;
            }
        }

        return null;
    }

    private AudioMixerGroup? GroupOf(string name)
    {
        foreach ((string parameter, AudioMixerGroup group) in parameters)
        {
            if (string.Equals(parameter, name, StringComparison.Ordinal))
            {
                return group;
            }
        }

        return null;
    }
}
