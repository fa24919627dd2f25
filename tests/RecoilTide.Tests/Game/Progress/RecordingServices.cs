using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>Game services that write down every call and answer only when told, as a remote service
/// answers later: each call's completion waits in <see cref="Pending"/> until <see cref="Answer"/>.</summary>
internal sealed class RecordingServices : IGameServices
{
    public bool IsSignedIn { get; set; }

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

    public void ReportScore(string leaderboardId, long score, Action<bool> completed)
    {
        Calls.Add("score " + leaderboardId + " " + score);
        Pending.Enqueue(completed);
    }
}
