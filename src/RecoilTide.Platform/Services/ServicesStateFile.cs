namespace RecoilTide.Platform.Services;

/// <summary>The local game services' one file: the profiles of this data folder, who is signed in,
/// and each profile's achievements and best scores.</summary>
internal sealed class ServicesStateFile
{
    public int version = 1;

    /// <summary>The id of the profile signed in at the last run, or null after a sign-out.</summary>
    public string? signedIn;

    public List<ProfileRecord> profiles = new();
}

internal sealed class ProfileRecord
{
    public string id = "";
    public string name = "";
    public List<AchievementRecord> achievements = new();
    public List<ScoreRecord> scores = new();
}

internal sealed class AchievementRecord
{
    public string id = "";
    public int steps;
    public bool unlocked;
}

internal sealed class ScoreRecord
{
    public string leaderboard = "";
    public long score;
}
