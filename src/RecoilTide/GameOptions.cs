namespace RecoilTide;

/// <summary>What the host was asked on its command line that the game itself needs.</summary>
public sealed record GameOptions
{
    /// <summary>The persistent data folder (save and settings).</summary>
    public required string DataDirectory { get; init; }

    /// <summary>Seed of the shared random generator; a seeded run repeats exactly.</summary>
    public int? Seed { get; init; }

    /// <summary>A bot presses Play and aims at the nearest enemy.</summary>
    public bool Autoplay { get; init; }

    /// <summary>The bot also spends its Gears in the shop between rounds.</summary>
    public bool AutoplayShops { get; init; }

    /// <summary>The bot presses Play but never aims or fires.</summary>
    public bool AutoplayIdle { get; init; }

    /// <summary>No sound output at all.</summary>
    public bool Mute { get; init; }

    /// <summary>A gun equipped by name for this run only (development); the save is not changed.</summary>
    public string? Gun { get; init; }

    /// <summary>Power-ups equipped (up to three) and passive items owned by name for this run only
    /// (development); the save is not changed.</summary>
    public IReadOnlyList<string>? Equip { get; init; }

    /// <summary>Development and measuring: every round is held at its busiest, the craft's hit points
    /// out of reach and the swarm let up to its hard cap at once, so a round never ends.</summary>
    public bool HoldRound { get; init; }

    /// <summary>Sign in to the game services as this local profile at start (made if new), without the dialog.</summary>
    public string? Profile { get; init; }

    /// <summary>Development: every game-services call fails, so the paths that send again can be seen.</summary>
    public bool FailServices { get; init; }

    /// <summary>True when no window draws the game.</summary>
    public bool Headless { get; init; }

    /// <summary>The cloud store's bucket URL over the services configuration's, or null.</summary>
    public string? CloudUrl { get; init; }

    /// <summary>The S3 store's endpoint over the services configuration's, or null.</summary>
    public string? CloudEndpoint { get; init; }

    /// <summary>No analytics are written in this run, whatever the options screen says.</summary>
    public bool NoAnalytics { get; init; }

    /// <summary>Records the run as it is played (--record, and the window's own for the pause screen), or null.</summary>
    public Replays.ReplayRecorder? Recorder { get; init; }

    /// <summary>Plays a replay back in place of the devices and the bot's own choices (--replay), or null.</summary>
    public Replays.ReplayPlayer? Player { get; init; }
}
