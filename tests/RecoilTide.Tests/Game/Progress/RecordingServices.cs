using RecoilTide.Platform.Services;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>Game services that write down every call and answer only when told, as a remote service
/// answers later: each call's completion waits in <see cref="Pending"/> until <see cref="Answer"/>.</summary>
internal sealed class RecordingServices : IGameServicesClient
{
    public bool IsSignedIn { get; set; }

    public bool IsInitialized => true;

    public bool IsActive => true;

    public string UserId => IsSignedIn ? "test-player" : string.Empty;

    public string UserName => IsSignedIn ? "Test" : string.Empty;

    public bool IsShowingScreen => false;

    /// <summary>Every call in order, as "unlock ID", "increment ID by N" or "score BOARD N".</summary>
    public List<string> Calls { get; } = new();

    public Queue<Action<bool>> Pending { get; } = new();

    /// <summary>Answers the oldest waiting call.</summary>
    public void Answer(bool success) => Pending.Dequeue()(success);

    /// <summary>Answers every waiting call alike.</summary>
    public void AnswerAll(bool success)
    {
        while (Pending.Count > 0)
        {
            Answer(success);
        }
    }

    public void UnlockAchievement(string id, Action<bool> completed)
    {
        Calls.Add("unlock " + id);
        Pending.Enqueue(completed);
    }

    public void IncrementAchievement(string id, int steps, Action<bool> completed)
    {
        Calls.Add("increment " + id + " by " + steps);
        Pending.Enqueue(completed);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completed)
    {
        Calls.Add("score " + leaderboardId + " " + score);
        Pending.Enqueue(completed);
    }

    public void Initialize(GameServicesConfiguration configuration)
    {
    }

    public void Activate()
    {
    }

    public void SignIn(bool silent, Action<bool> completion)
    {
        Calls.Add(silent ? "silent sign-in" : "sign-in");
        Pending.Enqueue(completion);
    }

    public void SignOut() => IsSignedIn = false;

    public void ShowAchievements() => Calls.Add("show achievements");

    public void ShowLeaderboards() => Calls.Add("show leaderboards");
}
