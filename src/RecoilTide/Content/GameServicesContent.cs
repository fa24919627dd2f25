using RecoilTide.Platform.Services;

namespace RecoilTide.Content;

/// <summary>What the game tells its game services: saved games on, the high-score leaderboard, and the
/// achievements of the game's catalogue.</summary>
public static class GameServicesContent
{
    /// <summary>The high-score leaderboard at the game services.</summary>
    public const string HighScoreLeaderboard = Persistence.ServicesConfiguration.DefaultLeaderboardId;

    /// <summary>The configuration, the high-score leaderboard under <paramref name="highScoreLeaderboard"/>
    /// (the services settings' identifier; <see cref="HighScoreLeaderboard"/> unless set).</summary>
    public static GameServicesConfiguration Configuration(IEnumerable<AchievementDefinition> catalogue, string highScoreLeaderboard = HighScoreLeaderboard) =>
        new GameServicesConfiguration.Builder()
            .EnableSavedGames()
            .AddAchievements(catalogue)
            .AddLeaderboard(new LeaderboardDefinition(highScoreLeaderboard, "High score"))
            .Build();
}
