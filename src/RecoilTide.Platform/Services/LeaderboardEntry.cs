namespace RecoilTide.Platform.Services;

/// <summary>One profile's best score on a leaderboard; <see cref="Rank"/> counts from 1.</summary>
public readonly record struct LeaderboardEntry(int Rank, string ProfileId, string Name, long Score, bool IsSignedIn);
