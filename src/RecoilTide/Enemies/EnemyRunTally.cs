namespace RecoilTide.Enemies;

/// <summary>What a run's enemies amounted to, for the headless summary: rounds ended with their
/// lengths, kills and scores, deaths, and the most enemies out at once; and what the craft's shots
/// did each round: how many enemies one shot hits and kills (a cluster shell and its fragments are one
/// shot) and the farthest from the craft a shot killed.</summary>
public sealed class EnemyRunTally
{
    // a shot lives under two seconds, so a few hundred slots keyed by its number never mix two live shots
    private const int ShotSlots = 512;

    private readonly List<double> roundSeconds = new();
    private readonly List<double> roundKills = new();
    private readonly List<double> roundScores = new();
    private readonly List<double> roundMultiKillShots = new();
    private readonly List<double> roundCrowdKills = new();
    private readonly List<double> roundEnemiesPerShot = new();
    private readonly List<double> roundLongestKill = new();
    private readonly int[] slotShot = new int[ShotSlots];
    private readonly int[] slotHits = new int[ShotSlots];
    private readonly int[] slotKills = new int[ShotSlots];
    private int killsAtRoundStart;
    private int multiKillShots;
    private int crowdKills;
    private int shotsThatHit;
    private int enemiesHit;
    private float longestKill;

    /// <summary>Rounds that ended with the player's death.</summary>
    public int RoundsEnded => roundSeconds.Count;

    /// <summary>Each ended round's length in round seconds (unpaused), in order.</summary>
    public IReadOnlyList<double> RoundSeconds => roundSeconds;

    /// <summary>Each ended round's deaths, in order.</summary>
    public IReadOnlyList<double> RoundKills => roundKills;

    /// <summary>Each ended round's score (the Gears it paid), in order.</summary>
    public IReadOnlyList<double> RoundScores => roundScores;

    /// <summary>Each ended round's shots that killed two enemies or more, in order.</summary>
    public IReadOnlyList<double> RoundMultiKillShots => roundMultiKillShots;

    /// <summary>Each ended round's kills made by shots that killed two or more.</summary>
    public IReadOnlyList<double> RoundCrowdKills => roundCrowdKills;

    /// <summary>Each ended round's enemies hit per shot that hit at all.</summary>
    public IReadOnlyList<double> RoundEnemiesPerShot => roundEnemiesPerShot;

    /// <summary>Each ended round's farthest kill by a shot, in units from the craft.</summary>
    public IReadOnlyList<double> RoundLongestKill => roundLongestKill;

    /// <summary>Enemies that died (killed, or set off in the case of bombers).</summary>
    public int Kills { get; private set; }

    /// <summary>The most enemies out of their pools at once.</summary>
    public int PeakEnemies { get; private set; }

    internal void RoundEnded(float seconds, int score)
    {
        roundSeconds.Add(seconds);
        roundKills.Add(Kills - killsAtRoundStart);
        roundScores.Add(score);
        roundMultiKillShots.Add(multiKillShots);
        roundCrowdKills.Add(crowdKills);
        roundEnemiesPerShot.Add(shotsThatHit > 0 ? Math.Round((double)enemiesHit / shotsThatHit, 3) : 0d);
        roundLongestKill.Add(Math.Round(longestKill, 2));
        killsAtRoundStart = Kills;
        multiKillShots = 0;
        crowdKills = 0;
        shotsThatHit = 0;
        enemiesHit = 0;
        longestKill = 0f;
    }

    /// <summary>A shot hit an enemy (and killed it, at <paramref name="distance"/> from the craft).</summary>
    /// <param name="shot">The shot's number, the same for every part of one shot; never 0.</param>
    internal void CountHit(int shot, bool killed, float distance)
    {
        int slot = shot & (ShotSlots - 1);
        if (slotShot[slot] != shot)
        {
            slotShot[slot] = shot;
            slotHits[slot] = 0;
            slotKills[slot] = 0;
        }

        if (slotHits[slot]++ == 0)
        {
            shotsThatHit++;
        }

        enemiesHit++;
        if (!killed)
        {
            return;
        }

        int kills = ++slotKills[slot];
        if (kills == 2)
        {
            multiKillShots++;
            crowdKills += 2;
        }
        else if (kills > 2)
        {
            crowdKills++;
        }

        if (distance > longestKill)
        {
            longestKill = distance;
        }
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
