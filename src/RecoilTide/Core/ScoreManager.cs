using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>The round's score.</summary>
public class ScoreManager : Component
{
    /// <summary>The current round's score; it keeps its value after the round until the next one starts.</summary>
    public int Score { get; private set; }

    /// <summary>Adds a kill bonus.</summary>
    public void EnemyDeathScore(int bonus)
    {
    }
}
