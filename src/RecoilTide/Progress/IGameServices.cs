namespace RecoilTide.Progress;

/// <summary>What the achievements and the statistics ask of the game services. Every completion
/// arrives later, on the main thread, with whether the call succeeded.</summary>
public interface IGameServices : IGameServicesState
{
    void UnlockAchievement(string id, Action<bool> completed);

    void IncrementAchievement(string id, int steps, Action<bool> completed);

    void ReportScore(string leaderboardId, long score, Action<bool> completed);
}
