/*
 * Carries a game's achievements, leaderboards and saved-games flag to the game-services client.
 * The nested builder gathers them in lists that can grow, and its Build hands copies to the
 * private constructor, so the finished object has no setters. The client then looks definitions up
 * by id before it records progress or a score.
 */
namespace RecoilTide.Platform.Services;

/// <summary>What the game tells the game services about itself: its achievements and leaderboards, and
/// whether saved games are used. Made with <see cref="Builder"/>.</summary>
public sealed class GameServicesConfiguration
{
    private GameServicesConfiguration(bool savedGamesEnabled, IReadOnlyList<AchievementDefinition> achievements,
        IReadOnlyList<LeaderboardDefinition> leaderboards)
    {
        SavedGamesEnabled = savedGamesEnabled;
        Achievements = achievements;
        Leaderboards = leaderboards;
    }

    public bool SavedGamesEnabled { get; }

    /// <summary>The game's achievement catalogue, in the order the achievements screen lists them.</summary>
    public IReadOnlyList<AchievementDefinition> Achievements { get; }

    public IReadOnlyList<LeaderboardDefinition> Leaderboards { get; }

    /// <summary>
    /// Walks the catalogue in order and compares ids ordinally, so case matters; null means the id
    /// is unknown, which LocalGameServices answers with a failed completion.
    /// </summary>
    public AchievementDefinition? FindAchievement(string id)
    {
        for (int i = 0; i < Achievements.Count; i++)
        {
            if (string.Equals(Achievements[i].Id, id, StringComparison.Ordinal))
            {
                return Achievements[i];
            }
        }

        return null;
    }

    public LeaderboardDefinition? FindLeaderboard(string id)
    {
        for (int i = 0; i < Leaderboards.Count; i++)
        {
            if (string.Equals(Leaderboards[i].Id, id, StringComparison.Ordinal))
            {
                return Leaderboards[i];
            }
        }

        return null;
    }

    public sealed class Builder
    {
        private readonly List<AchievementDefinition> achievements = new();
        private readonly List<LeaderboardDefinition> leaderboards = new();
        private bool savedGames;

        public Builder EnableSavedGames()
        {
            savedGames = true;
            return this;
        }

        /// <summary>Adds an achievement; a second one with the same id is refused (it would hide the first).</summary>
        public Builder AddAchievement(AchievementDefinition achievement)
        {
            ArgumentNullException.ThrowIfNull(achievement);
            // FindAchievement stops at its first match, so a second entry with the same id could
            // never be reached through it.
            foreach (AchievementDefinition a in achievements)
            {
                if (a.Id == achievement.Id)
                {
                    throw new ArgumentException("The achievement \"" + achievement.Id + "\" is in the catalogue twice.", nameof(achievement));
                }
            }

            achievements.Add(achievement);
            return this;
        }

        /// <summary>
        /// Goes through AddAchievement, so a null or repeated entry throws partway and the entries
        /// before it stay in the builder.
        /// </summary>
        public Builder AddAchievements(IEnumerable<AchievementDefinition> list)
        {
            foreach (AchievementDefinition a in list)
            {
                AddAchievement(a);
            }

            return this;
        }

        public Builder AddLeaderboard(LeaderboardDefinition leaderboard)
        {
            ArgumentNullException.ThrowIfNull(leaderboard);
            leaderboards.Add(leaderboard);
            return this;
        }

        /// <summary>
        /// ToArray copies both lists, so adding to the builder afterwards leaves a configuration
        /// already built unchanged.
        /// </summary>
        public GameServicesConfiguration Build() =>
            new(savedGames, achievements.ToArray(), leaderboards.ToArray());
    }
}
