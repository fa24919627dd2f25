namespace RecoilTide.Platform.Services;

/// <summary>One leaderboard as the game services know it: higher scores rank first.</summary>
public sealed record LeaderboardDefinition(string Id, string Title);
