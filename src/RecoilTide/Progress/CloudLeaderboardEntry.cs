namespace RecoilTide.Progress;

/// <summary>One profile's best on a leaderboard shared through the cloud store.</summary>
public sealed record CloudLeaderboardEntry(string UserId, string Name, long Score);
