using RecoilTide.Platform.Services;

namespace RecoilTide.Content;

/// <summary>What the game tells its game services: saved games on, the high-score leaderboard, and the
/// achievements of the game's catalogue.</summary>
public static class GameServicesContent
{
    /// <summary>The high-score leaderboard at the game services.</summary>
    public const string HighScoreLeaderboard = "recoiltide_lb_high";

    public static GameServicesConfiguration Configuration(IEnumerable<AchievementDefinition> catalogue) =>
        new GameServicesConfiguration.Builder()
            .EnableSavedGames()
            .AddAchievements(catalogue)
            .AddLeaderboard(new LeaderboardDefinition(HighScoreLeaderboard, "High score"))
            .Build();
}
