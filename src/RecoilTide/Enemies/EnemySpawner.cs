using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Enemies;

/// <summary>
/// Fills the arena during a round: one enemy at a time on an interval that shortens as the round goes
/// on, from a table whose rows join at their start times, placed on a circle around the spawner's
/// parent and ahead of the player's motion. The count is held at a soft maximum and allowed up to a
/// hard cap only after it has stayed at the maximum for a while. Keeps the set of enemies out of their
/// pools, which splitting enemies, missiles and the bot use.
/// </summary>
public sealed class EnemySpawner : Component
{
    public int maxEnemies = 15;
    public int hardcapMaxEnemies = 20;

    /// <summary>Kept with the spawner; no behaviour reads it.</summary>
    public int minEnemies = 3;

    public float timeAtMaxTolerance = 10f;
    public float spawnRadius = 10f;
    public float startSpawnInterval = 2.3f;
    public float finalSpawnInterval = 1.7f;
    public float spawnIntervalScaleTime = 40f;
    public float playerVelocityOffsetFactor = 3f;

    /// <summary>The spawn table; row 0 takes part from the start of every round.</summary>
    public EnemyData[] enemyData = [];

    public SharedVariable<bool>? gameStarted;

    /// <summary>Kept with the spawner; it runs its own clock.</summary>
    public SharedVariable<float>? timeSinceGameStart;

    private float gameTimer;
    private float timeAtMaxTimer;
    private float spawnTimer;
    private float currentSpawnInterval;
    private HashSet<GameObject> activeEnemies = new();
    private readonly List<EnemyData> activatedEnemies = new(8);

    // enemies out of their pools hear pause and the player's death through the spawner
    private readonly MemberList<EnemyBase> listeners = new(64);
    private EnemyBase[] relayScratch = new EnemyBase[64];
    private Action? onPlay;
    private Action<bool>? onPause;
    private Action? onPlayerDeath;
    private Action<EnemyTypeSelector, bool>? onEnemyDeath;
    private bool roundRunning;

    /// <summary>The run's tally for the summary; none outside the game.</summary>
    internal EnemyRunTally? tally;

    /// <summary>Enemies out of their pools (requested and not yet returned), dying ones included.</summary>
    public int ActiveEnemyCount => activeEnemies.Count;

    /// <summary>The spawner's round clock.</summary>
    public float GameTimer => gameTimer;

    /// <summary>A round has started and its player still lives.</summary>
    public bool RoundRunning => roundRunning;

    public float SpawnTimer => spawnTimer;

    public float TimeAtMaxTimer => timeAtMaxTimer;

    /// <summary>The interval in force.</summary>
    public float CurrentSpawnInterval => currentSpawnInterval;

    /// <summary>The rows taking part in this round, in the order they joined.</summary>
    public IReadOnlyList<EnemyData> ActivatedEnemies => activatedEnemies;

    /// <summary>Enemies out of their pools now.</summary>
    public IReadOnlyCollection<GameObject> ActiveEnemies => activeEnemies;

    private static ReferenceManager? Registry => ReferenceManager.instance;

    protected override void Awake()
    {
        activeEnemies = new HashSet<GameObject>(64);
        onPlay = OnPlay;
        onPause = RelayPause;
        onPlayerDeath = RelayPlayerDeath;
        onEnemyDeath = CountDeath;
        if (Registry?.GameManager is { } game)
        {
            game.OnPlay += onPlay;
        }

        if (Registry?.UiManager is { } ui)
        {
            ui.onPause += onPause;
        }

        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += onPlayerDeath;
        }

        EnemyBase.onEnemyDeath += onEnemyDeath;
        CaptureAuthoredWeights();
    }

    protected override void OnDestroy()
    {
        if (Registry?.GameManager is { } game)
        {
            game.OnPlay -= onPlay;
        }

        // the class-wide event outlives the scene
        EnemyBase.onEnemyDeath -= onEnemyDeath;
    }

    /// <summary>A new round: every row leaves and takes its authored weight again, row 0 alone joins, the clocks restart.</summary>
    public void OnPlay()
    {
        CaptureAuthoredWeights();
        activatedEnemies.Clear();
        for (int i = 0; i < enemyData.Length; i++)
        {
            enemyData[i].activated = false;
            enemyData[i].probability = enemyData[i].authoredProbability;
        }

        if (enemyData.Length > 0)
        {
            activatedEnemies.Add(enemyData[0]);
            enemyData[0].activated = true;
        }

        gameTimer = 0f;
        timeAtMaxTimer = 0f;
        spawnTimer = 0f;
        currentSpawnInterval = startSpawnInterval;
        roundRunning = true;
    }

    protected override void Update()
    {
        if (gameStarted is null || !gameStarted.Value || Registry?.UiManager is { isPaused: true })
        {
            return;
        }

        float dt = Time.DeltaTime;
        if (spawnTimer <= 0f)
        {
            if (activeEnemies.Count < maxEnemies)
            {
                SpawnEnemy();
                timeAtMaxTimer = timeAtMaxTolerance;
                spawnTimer = currentSpawnInterval;
            }
            else if (timeAtMaxTimer > 0f)
            {
                timeAtMaxTimer -= dt;
            }
            else if (activeEnemies.Count < hardcapMaxEnemies)
            {
                SpawnEnemy();
                spawnTimer = currentSpawnInterval;
            }
        }

        float progress = spawnIntervalScaleTime > 0f ? MathF.Min(1f, gameTimer / spawnIntervalScaleTime) : 1f;
        currentSpawnInterval = startSpawnInterval + (finalSpawnInterval - startSpawnInterval) * progress;
        spawnTimer -= dt;
        gameTimer += dt;

        bool joined = false;
        for (int i = 0; i < enemyData.Length; i++)
        {
            EnemyData row = enemyData[i];
            if (gameTimer >= row.spawnStartTime && !row.activated)
            {
                activatedEnemies.Add(row);
                row.activated = true;
                joined = true;
            }
        }

        if (joined)
        {
            UpdateActivatedProbabilities();
        }
    }

    /// <summary>Scales the weights of the rows taking part so that they sum to 1.</summary>
    private void UpdateActivatedProbabilities()
    {
        float sum = 0f;
        for (int i = 0; i < activatedEnemies.Count; i++)
        {
            sum += activatedEnemies[i].probability;
        }

        if (!(sum > 0f))
        {
            Log.Error("EnemySpawner/UpdateActivatedProbabilities", "The rows taking part have no weight; weights are expected to be positive");
            return;
        }

        for (int i = 0; i < activatedEnemies.Count; i++)
        {
            activatedEnemies[i].probability /= sum;
        }
    }

    /// <summary>Draws a row by weight and spawns its type on the spawn circle, ahead of the player's
    /// motion. While the weights taking part sum below 1, some draws choose nothing.</summary>
    private void SpawnEnemy()
    {
        float r = Random.Value;
        EnemyData? chosen = null;
        for (int i = 0; i < activatedEnemies.Count; i++)
        {
            EnemyData row = activatedEnemies[i];
            if (r < row.probability)
            {
                chosen = row;
                break;
            }

            r -= row.probability;
        }

        if (chosen?.enemyType is not { } type)
        {
            return;
        }

        EnemyBase? enemy = RequestEnemy(type.poolName);
        if (enemy is null)
        {
            return;
        }

        enemy.enemyData = type;
        Transform? parent = Transform.Parent;
        Vector3 centre3 = parent is not null ? parent.Position : Transform.Position;
        var centre = new Vector2(centre3.X, centre3.Y);
        // an even angle: a direction drawn from a square would favour its corners
        Vector2 direction = Random.OnUnitCircle();
        Vector2 position = centre + direction * spawnRadius + PlayerVelocity() * playerVelocityOffsetFactor;
        enemy.Transform.SetPositionAndRotation(new Vector3(position.X, position.Y, 0f), Quaternion.Identity);
        enemy.GameObject.SetActive(true);
    }

    /// <summary>The craft's velocity, from its body.</summary>
    private static Vector2 PlayerVelocity() =>
        Registry?.Player?.Velocity ?? Vector2.Zero;

    /// <summary>Takes an inactive enemy from the named pool and counts it as out; the caller sets its
    /// type and place and activates it. Null when the pool cannot give one.</summary>
    public EnemyBase? RequestEnemy(string poolname)
    {
        GameObject? obj = ObjectPooler.instance?.RequestItem(poolname);
        if (obj is null)
        {
            Log.Error("EnemySpawner/RequestEnemy", "No enemy to be had from pool " + poolname);
            return null;
        }

        EnemyBase? enemy = obj.GetComponent<EnemyBase>();
        if (enemy is null)
        {
            Log.Error("EnemySpawner/RequestEnemy", "The pool " + poolname + " holds " + obj.Name + ", which is no enemy");
            return null;
        }

        activeEnemies.Add(obj);
        tally?.SeeEnemies(activeEnemies.Count);
        return enemy;
    }

    /// <summary>Stops counting the enemy as out; nothing happens for one that is not counted.</summary>
    public void ReturnEnemy(GameObject enemy) => activeEnemies.Remove(enemy);

    /// <summary>A missile's target: the first active enemy in the set's order, or none.</summary>
    public Transform? GetActiveEnemyTransform()
    {
        if (activeEnemies.Count == 0)
        {
            return null;
        }

        foreach (GameObject enemy in activeEnemies)
        {
            if (enemy.ActiveInHierarchy)
            {
                return enemy.Transform;
            }
        }

        return null;
    }

    /// <summary>The living enemy (not fading out) nearest to <paramref name="point"/>, or none.</summary>
    public EnemyBase? GetNearestActiveEnemy(Vector2 point)
    {
        EnemyBase? nearest = null;
        float best = float.PositiveInfinity;
        foreach (GameObject obj in activeEnemies)
        {
            if (!obj.ActiveInHierarchy || obj.GetComponent<EnemyBase>() is not { IsDying: false } enemy)
            {
                continue;
            }

            Vector3 p = obj.Transform.Position;
            float sq = Vector2.DistanceSquared(point, new Vector2(p.X, p.Y));
            if (sq < best)
            {
                best = sq;
                nearest = enemy;
            }
        }

        return nearest;
    }

    // ---------------------------------------------------------------- relays

    internal void AddListener(EnemyBase enemy) => listeners.Add(enemy);

    internal void RemoveListener(EnemyBase enemy) => listeners.Remove(enemy);

    /// <summary>The enemies that hear pause and the player's death now.</summary>
    internal int ListenerCount => listeners.Count;

    private void RelayPause(bool paused)
    {
        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            relayScratch[i].OnPause(paused);
            relayScratch[i] = null!;
        }
    }

    private void RelayPlayerDeath()
    {
        if (roundRunning)
        {
            roundRunning = false;
            tally?.RoundEnded(gameTimer, Registry?.ScoreManager?.Score ?? 0);
        }

        int n = Snapshot();
        for (int i = 0; i < n; i++)
        {
            EnemyBase enemy = relayScratch[i];
            relayScratch[i] = null!;
            try
            {
                enemy.OnPlayerDeath();
            }
            catch (Exception e)
            {
                // every other enemy must still go back to its pool
                Log.Exception("EnemySpawner/OnPlayerDeath", e);
            }
        }
    }

    /// <summary>Copies the listeners aside, since each may leave the list while it is told.</summary>
    private int Snapshot()
    {
        int n = listeners.Count;
        if (relayScratch.Length < n)
        {
            relayScratch = new EnemyBase[n * 2];
        }

        listeners.CopyTo(relayScratch);
        return n;
    }

    private void CountDeath(EnemyTypeSelector type, bool isSplitter) => tally?.CountKill();

    private void CaptureAuthoredWeights()
    {
        for (int i = 0; i < enemyData.Length; i++)
        {
            if (float.IsNaN(enemyData[i].authoredProbability))
            {
                enemyData[i].authoredProbability = enemyData[i].probability;
            }
        }
    }
}
