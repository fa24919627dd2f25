using RecoilTide.Core;
using RecoilTide.Craft;
using RecoilTide.Drops;
using RecoilTide.Enemies;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Shop;

namespace RecoilTide.Progress;

/// <summary>
/// The player's lifetime statistics, each in a monitored variable that the achievements watch and the
/// statistics screen shows: kills, bombers, the best round, bullets fired, the high score, and the shop
/// items owned and maxed. It counts the round's kills and, at each round's end, records the best round,
/// reports the high score to the leaderboard when signed in, and puts the round statistics into the
/// save container. The shop statistics go into the container at every change.
/// </summary>
public class StatisticsManager : Component
{
    internal MonitoredVariableInt? enemiesKilled;
    internal MonitoredVariableInt? maxSingleRoundKills;
    internal MonitoredVariableInt? bombersKilled;

    /// <summary>Written by the score manager; only read and saved here.</summary>
    internal MonitoredVariableInt? hiScore;

    internal MonitoredVariableUlong? bulletsShot;
    internal MonitoredVariableInt? shopItemsOwned;
    internal MonitoredVariableInt? shopPowerupsOwned;
    internal MonitoredVariableInt? shopGunsOwned;
    internal MonitoredVariableInt? shopItemsMaxed;
    internal MonitoredVariableInt? shopPowerupsMaxed;

    private int enemiesKilledThisRound;

    /// <summary>The leaderboard the high score goes to.</summary>
    internal string leaderboardId = string.Empty;

    private Player? subscribedPlayer;
    private GameManager? subscribedGame;

    // made once: handlers on events that outlive the scene are added at each enable and taken off at
    // each disable, and the same delegate object makes both sure
    private Action<EnemyTypeSelector, bool>? enemyDied;
    private Action<bool, DropType>? itemUpgraded;
    private Action<DropType>? itemMaxed;
    private Action<int>? saveItemsOwned;
    private Action<int>? saveGunsOwned;
    private Action<int>? savePowerupsOwned;
    private Action<int>? saveItemsMaxed;
    private Action<int>? savePowerupsMaxed;
    private Action<bool>? leaderboardReported;

    /// <summary>Enemy deaths since the last round started.</summary>
    public int EnemiesKilledThisRound => enemiesKilledThisRound;

    private static ReferenceManager? Registry => ReferenceManager.instance;

    /// <summary>The class-wide events are heard by every engine in the process (tests run several side
    /// by side): only the running registry's manager counts them, or a game left behind would count
    /// the running one's kills and pay its achievements into the running game's Gears.</summary>
    private bool IsRunningGames => Registry is not { } registry || registry.StatisticsManager is null || registry.StatisticsManager == this;

    protected override void Awake()
    {
        enemyDied = EnemyDied;
        itemUpgraded = ItemUpgraded;
        itemMaxed = ItemMaxed;
        saveItemsOwned = _ => shopItemsOwned?.Save();
        saveGunsOwned = _ => shopGunsOwned?.Save();
        savePowerupsOwned = _ => shopPowerupsOwned?.Save();
        saveItemsMaxed = _ => shopItemsMaxed?.Save();
        savePowerupsMaxed = _ => shopPowerupsMaxed?.Save();
        leaderboardReported = LeaderboardReported;
        Load();

        // subscribed at creation, before the game manager (first enabled) subscribes its write of the
        // save file: the round's statistics are in the container when the file is written
        if (Registry?.Player is { } player)
        {
            subscribedPlayer = player;
            player.onPlayerDeath += OnPlayerDeath;
            player.onBulletFire += Player_onBulletFire;
        }

        if (Registry?.GameManager is { } game)
        {
            subscribedGame = game;
            game.OnPlay += OnPlay;
        }
    }

    protected override void OnEnable()
    {
        // the class-wide events and the statistics outlive the scene, which the cloud dialog reloads;
        // what is added at each enable is taken off at each disable, so a statistic counts once
        EnemyBase.onEnemyDeath += enemyDied;
        ItemUpgrader.OnItemOwned += itemUpgraded;
        ItemUpgrader.OnItemMaxed += itemMaxed;
        Listen(shopItemsOwned, saveItemsOwned, true);
        Listen(shopGunsOwned, saveGunsOwned, true);
        Listen(shopPowerupsOwned, savePowerupsOwned, true);
        Listen(shopItemsMaxed, saveItemsMaxed, true);
        Listen(shopPowerupsMaxed, savePowerupsMaxed, true);
    }

    protected override void OnDisable()
    {
        EnemyBase.onEnemyDeath -= enemyDied;
        ItemUpgrader.OnItemOwned -= itemUpgraded;
        ItemUpgrader.OnItemMaxed -= itemMaxed;
        Listen(shopItemsOwned, saveItemsOwned, false);
        Listen(shopGunsOwned, saveGunsOwned, false);
        Listen(shopPowerupsOwned, savePowerupsOwned, false);
        Listen(shopItemsMaxed, saveItemsMaxed, false);
        Listen(shopPowerupsMaxed, savePowerupsMaxed, false);
    }

    protected override void OnDestroy()
    {
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.onPlayerDeath -= OnPlayerDeath;
            subscribedPlayer.onBulletFire -= Player_onBulletFire;
        }

        if (subscribedGame is not null)
        {
            subscribedGame.OnPlay -= OnPlay;
        }
    }

    /// <summary>A round starts: its kill count starts again.</summary>
    public void OnPlay() => enemiesKilledThisRound = 0;

    /// <summary>One bullet left the gun; a shot of five bullets calls this five times.</summary>
    public void Player_onBulletFire()
    {
        if (bulletsShot is not null)
        {
            ulong shot = bulletsShot.Value;
            bulletsShot.Value = shot == ulong.MaxValue ? shot : shot + 1;
        }
    }

    /// <summary>One enemy died: the lifetime and round counts, and the bombers' when it was one.</summary>
    public void EnemyDied(EnemyTypeSelector etype, bool isSplitter)
    {
        if (!IsRunningGames)
        {
            return;
        }

        Increment(enemiesKilled);
        enemiesKilledThisRound++;
        if (etype == EnemyTypeSelector.Bomber)
        {
            Increment(bombersKilled);
        }
    }

    /// <summary>An item became owned. Only upgradable power-ups and guns count in their own kinds.</summary>
    public void ItemUpgraded(bool isSinglePurchase, DropType dropType)
    {
        if (!IsRunningGames)
        {
            return;
        }

        Increment(shopItemsOwned);
        if (!isSinglePurchase && dropType == DropType.Powerup)
        {
            Increment(shopPowerupsOwned);
        }
        else if (!isSinglePurchase && dropType == DropType.Gun)
        {
            Increment(shopGunsOwned);
        }
    }

    /// <summary>An item reached its last level (a single-purchase item as it is bought).</summary>
    public void ItemMaxed(DropType dropType)
    {
        if (!IsRunningGames)
        {
            return;
        }

        Increment(shopItemsMaxed);
        if (dropType == DropType.Powerup)
        {
            Increment(shopPowerupsMaxed);
        }
    }

    /// <summary>The round ended: its kills may be the new record, the high score goes to the
    /// leaderboard when signed in, and the round statistics go into the container.</summary>
    public void OnPlayerDeath()
    {
        if (maxSingleRoundKills is not null && enemiesKilledThisRound > maxSingleRoundKills.Value)
        {
            maxSingleRoundKills.Value = enemiesKilledThisRound;
        }

        if (GameServices.Client is { IsSignedIn: true } services && hiScore is not null)
        {
            services.ReportScore(hiScore.Value, leaderboardId, leaderboardReported!);
        }

        Save();
    }

    /// <summary>Puts the round statistics into the save container (memory only). The shop statistics
    /// are there already: each goes in as it changes.</summary>
    public void Save()
    {
        hiScore?.Save();
        enemiesKilled?.Save();
        bombersKilled?.Save();
        bulletsShot?.Save();
        maxSingleRoundKills?.Save();
    }

    /// <summary>Reads all ten statistics from the container without telling their listeners; a missing one reads 0.</summary>
    public void Load()
    {
        hiScore?.Load();
        enemiesKilled?.Load();
        bombersKilled?.Load();
        bulletsShot?.Load();
        maxSingleRoundKills?.Load();
        shopItemsOwned?.Load();
        shopPowerupsOwned?.Load();
        shopGunsOwned?.Load();
        shopItemsMaxed?.Load();
        shopPowerupsMaxed?.Load();
    }

    /// <summary>Takes all ten statistics out of the container (memory only); each that had an entry reads 0.</summary>
    public void Delete()
    {
        hiScore?.Delete();
        enemiesKilled?.Delete();
        bombersKilled?.Delete();
        bulletsShot?.Delete();
        maxSingleRoundKills?.Delete();
        shopItemsOwned?.Delete();
        shopPowerupsOwned?.Delete();
        shopGunsOwned?.Delete();
        shopItemsMaxed?.Delete();
        shopPowerupsMaxed?.Delete();
    }

    /// <summary>The statistics in declaration order, for the digest and the screen.</summary>
    internal void AddTo(StateDigest digest)
    {
        digest.Add(enemiesKilledThisRound);
        digest.Add(enemiesKilled?.Value ?? 0);
        digest.Add(maxSingleRoundKills?.Value ?? 0);
        digest.Add(bombersKilled?.Value ?? 0);
        digest.Add(bulletsShot?.Value ?? 0UL);
        digest.Add(shopItemsOwned?.Value ?? 0);
        digest.Add(shopPowerupsOwned?.Value ?? 0);
        digest.Add(shopGunsOwned?.Value ?? 0);
        digest.Add(shopItemsMaxed?.Value ?? 0);
        digest.Add(shopPowerupsMaxed?.Value ?? 0);
    }

    // nothing depends on the answer: the next round's end reports the high score again
    private static void LeaderboardReported(bool success) => Log.Info(success ? "LLSTrue" : "LLSFalse");

    // read, add one, write: the write tells the achievements; a count at the top stays there
    private static void Increment(MonitoredVariableInt? variable)
    {
        if (variable is not null)
        {
            int count = variable.Value;
            variable.Value = count == int.MaxValue ? count : count + 1;
        }
    }

    private static void Listen(MonitoredVariableInt? variable, Action<int>? handler, bool add)
    {
        if (variable is null || handler is null)
        {
            return;
        }

        if (add)
        {
            variable.onValueChange += handler;
        }
        else
        {
            variable.onValueChange -= handler;
        }
    }
}
