using RecoilTide.Core;
using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Analytics;
using RecoilTide.Platform.UI;
using RecoilTide.Shop;

namespace RecoilTide.Progress;

/// <summary>
/// Reports the game to the analytics client: each round's start with the equipment and its end with
/// the score, the round clock and the kills, effect pickups, item levels and items fully upgraded, and a
/// better cloud save turning up. It keeps no state of its own.
/// </summary>
public sealed class AnalyticsLogManager : Component
{
    public const string DamageBuffAsset = "DamageBuffDrop";

    /// <summary>The items whose upgrades are reported.</summary>
    public ItemUpgrader[] _upgraders = [];

    /// <summary>The round clock in seconds.</summary>
    public SharedVariable<float>? timeSinceGameStart;

    /// <summary>The high score (the statistics' own).</summary>
    public MonitoredVariableInt? highScore;

    /// <summary>Where the reports go; none reports nothing.</summary>
    public IAnalyticsClient? analytics;

    /// <summary>The drops' pickup event, which outlives the scene like the upgraders.</summary>
    public SharedStringEvent? pickupEvent;

    private readonly Action onBetterCloudSave;
    private readonly Action<string> onEffectPickup;
    private Action[] upgradeHandlers = [];
    private bool listeningToAssets;
    private bool started;
    private readonly Dictionary<string, string> levelProperties = new(StringComparer.Ordinal);

    public AnalyticsLogManager()
    {
        onBetterCloudSave = OnBetterCloudSave;
        onEffectPickup = OnEffectPickup;
    }

    private static ReferenceManager? Registry => ReferenceManager.instance;

    protected override void Start()
    {
        if (Registry?.GameManager is { } gameManager)
        {
            gameManager.OnPlay += OnPlay;
        }

        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += OnPlayerDeath;
        }

        upgradeHandlers = new Action[_upgraders.Length];
        for (int i = 0; i < _upgraders.Length; i++)
        {
            ItemUpgrader upgrader = _upgraders[i];
            upgradeHandlers[i] = () => OnItemUpgraded(upgrader);
            LevelProperty(upgrader.droppableObject.ItemName);
        }

        started = true;
        ListenToAssets();
    }

    protected override void OnEnable()
    {
        // back after a disable: the handlers on what outlives the scene were removed then
        if (started)
        {
            ListenToAssets();
        }
    }

    protected override void OnDisable() => StopListeningToAssets();

    protected override void OnDestroy() => StopListeningToAssets();

    /// <summary>"effect_pickup" with the effect's name (or "DamageBuff") as received.</summary>
    public void OnEffectPickup(string effectName) => analytics?.LogEvent("effect_pickup", "name", effectName);

    /// <summary>"game_start" with the equipped gun and the three drop slots (null for an empty one).</summary>
    public void OnPlay()
    {
        PurchaseManager? purchases = Registry?.PurchaseManager;
        DroppableObject?[] drops = purchases?.equippedDrops ?? [];
        analytics?.LogEvent(
            "game_start",
            AnalyticsParameter.String("equipped_gun", purchases?.equippedGun?.ItemName),
            AnalyticsParameter.String("equipped_drop0", drops.Length > 0 ? drops[0]?.ItemName : null),
            AnalyticsParameter.String("equipped_drop1", drops.Length > 1 ? drops[1]?.ItemName : null),
            AnalyticsParameter.String("equipped_drop2", drops.Length > 2 ? drops[2]?.ItemName : null));
    }

    /// <summary>"game_over" with the score, the round clock and the kills, then the "high_score" property.</summary>
    public void OnPlayerDeath()
    {
        analytics?.LogEvent(
            "game_over",
            AnalyticsParameter.Long("score", Registry?.ScoreManager?.Score ?? 0),
            AnalyticsParameter.Double("game_time", timeSinceGameStart?.Value ?? 0f),
            AnalyticsParameter.Long("enemies_killed", EnemiesKilledThisRound()));
        // the score's text as the display keeps it: a round end makes no string of its own for it
        analytics?.SetUserProperty("high_score", NumberTexts.Get(highScore?.Value ?? 0));
    }

    /// <summary>"save_conflict" with a count of 1.</summary>
    public void OnBetterCloudSave() => analytics?.LogEvent("save_conflict", "count", 1);

    /// <summary>The item's "_level" property, and "item_maxed" for an item other than a gun that cannot
    /// be upgraded further. The damage buff reports nothing.</summary>
    public void OnItemUpgraded(ItemUpgrader upgrader)
    {
        DroppableObject item = upgrader.droppableObject;
        if (item.Name == DamageBuffAsset)
        {
            return;
        }

        analytics?.SetUserProperty(LevelProperty(item.ItemName), NumberTexts.Get(upgrader.currentUpgradeLevel));
        if (!upgrader.isUpgradableFurther && item.DropType != DropType.Gun)
        {
            analytics?.LogEvent("item_maxed", item.ItemName, 1);
        }
    }

    /// <summary>"NAME_level", made once per item (at the start for every item reported): a purchase
    /// reports it every time.</summary>
    private string LevelProperty(string itemName)
    {
        if (!levelProperties.TryGetValue(itemName, out string? property))
        {
            property = itemName + "_level";
            levelProperties.Add(itemName, property);
        }

        return property;
    }

    private static long EnemiesKilledThisRound() => Registry?.StatisticsManager?.EnemiesKilledThisRound ?? 0;

    private void ListenToAssets()
    {
        if (listeningToAssets)
        {
            return;
        }

        listeningToAssets = true;
        SaveData.OnBetterCloudSave += onBetterCloudSave;
        for (int i = 0; i < _upgraders.Length && i < upgradeHandlers.Length; i++)
        {
            _upgraders[i].OnUpgrade += upgradeHandlers[i];
        }

        pickupEvent?.AddListener(onEffectPickup);
    }

    private void StopListeningToAssets()
    {
        if (!listeningToAssets)
        {
            return;
        }

        listeningToAssets = false;
        SaveData.OnBetterCloudSave -= onBetterCloudSave;
        for (int i = 0; i < _upgraders.Length && i < upgradeHandlers.Length; i++)
        {
            _upgraders[i].OnUpgrade -= upgradeHandlers[i];
        }

        pickupEvent?.RemoveListener(onEffectPickup);
    }
}
