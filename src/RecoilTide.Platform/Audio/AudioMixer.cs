namespace RecoilTide.Platform.Audio;

/// <summary>
/// A tree of volume groups under one "Master". The game adds its own groups (<see cref="AddGroup"/>)
/// and exposes their volumes under names of its choosing (<see cref="Expose"/>), in decibels.
/// </summary>
public sealed class AudioMixer
{
    /// <summary>The name of the root group every mixer has.</summary>
    public const string MasterName = "Master";

    private readonly List<(string Parameter, AudioMixerGroup Group)> parameters = [];
    private readonly List<AudioMixerGroup> groups = [];

    public AudioMixer()
    {
        Master = new AudioMixerGroup(MasterName, null);
        groups.Add(Master);
    }

    public AudioMixerGroup Master { get; }

    /// <summary>Every group, Master first, then in the order they were added.</summary>
    public IReadOnlyList<AudioMixerGroup> Groups => groups;

    /// <summary>Adds a group under <paramref name="parent"/> (Master when null). Names are unique.</summary>
    public AudioMixerGroup AddGroup(string name, AudioMixerGroup? parent = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        if (FindGroup(name) is not null)
        {
            throw new ArgumentException("The mixer already has a group " + name, nameof(name));
        }

        parent ??= Master;
        if (!groups.Contains(parent))
        {
            throw new ArgumentException("The parent group " + parent.Name + " is not in this mixer", nameof(parent));
        }

        var group = new AudioMixerGroup(name, parent);
        groups.Add(group);
        return group;
    }

    /// <summary>Makes <paramref name="group"/>'s volume readable and settable as <paramref name="parameter"/>.</summary>
    public void Expose(string parameter, AudioMixerGroup group)
    {
        ArgumentException.ThrowIfNullOrEmpty(parameter);
        if (GroupOf(parameter) is not null)
        {
            throw new ArgumentException("The mixer already exposes " + parameter, nameof(parameter));
        }

        if (!groups.Contains(group))
        {
            throw new ArgumentException("The group " + group.Name + " is not in this mixer", nameof(group));
        }

        parameters.Add((parameter, group));
    }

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

    /// <summary>The group by its name, or null.</summary>
    public AudioMixerGroup? FindGroup(string name)
    {
        foreach (AudioMixerGroup g in groups)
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
