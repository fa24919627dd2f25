namespace RecoilTide.Enemies;

/// <summary>What a run's enemies amounted to, for the headless summary: rounds ended with their
/// lengths, kills and scores, deaths, and the most enemies out at once.</summary>
public sealed class EnemyRunTally
{
    private readonly List<double> roundSeconds = new();
    private readonly List<double> roundKills = new();
    private readonly List<double> roundScores = new();
    private int killsAtRoundStart;

    /// <summary>Rounds that ended with the player's death.</summary>
    public int RoundsEnded => roundSeconds.Count;

    /// <summary>Each ended round's length in round seconds (unpaused), in order.</summary>
    public IReadOnlyList<double> RoundSeconds => roundSeconds;

    /// <summary>Each ended round's deaths, in order.</summary>
    public IReadOnlyList<double> RoundKills => roundKills;

    /// <summary>Each ended round's score (the Gears it paid), in order.</summary>
    public IReadOnlyList<double> RoundScores => roundScores;

    /// <summary>Enemies that died (killed, or set off in the case of bombers).</summary>
    public int Kills { get; private set; }

    /// <summary>The most enemies out of their pools at once.</summary>
    public int PeakEnemies { get; private set; }

    internal void RoundEnded(float seconds, int score)
    {
        roundSeconds.Add(seconds);
        roundKills.Add(Kills - killsAtRoundStart);
        roundScores.Add(score);
        killsAtRoundStart = Kills;
    }

    internal void CountKill() => Kills++;

    internal void SeeEnemies(int count)
    {
        if (count > PeakEnemies)
        {
            PeakEnemies = count;
        }
    }
}
