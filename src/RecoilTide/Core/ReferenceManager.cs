using RecoilTide.Drops;
using RecoilTide.Enemies;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Presentation;
using RecoilTide.Progress;
using RecoilTide.Shop;

namespace RecoilTide.Core;

using RecoilTide.Craft;

/// <summary>
/// The scene's registry of managers, reachable from everywhere through <see cref="instance"/>. It only
/// refers to the managers; the scene wires its fields. A manager not in the scene reads as null and
/// its callers skip it.
/// </summary>
public sealed class ReferenceManager : Component
{
    internal Player? player;
    internal UIManager? uiManager;
    internal CurrencyManager? currencyManager;
    internal SettingsManager? settingsManager;
    internal PurchaseManager? purchaseManager;
    internal ScoreManager? scoreManager;
    internal StatisticsManager? statisticsManager;
    internal AchievementManager? achievementManager;
    internal EnemySpawner? enemySpawner;
    internal SOManager? soManager;
    internal PlayerEffectsManager? playerFxManager;
    internal GameManager? gameManager;

    /// <summary>The registry of the running scene; null until the first one is created.</summary>
    public static ReferenceManager? instance { get; private set; }

    public Player? Player => player;

    public UIManager? UiManager => uiManager;

    public CurrencyManager? CurrencyManager => currencyManager;

    public SettingsManager? SettingsManager => settingsManager;

    public PurchaseManager? PurchaseManager => purchaseManager;

    public ScoreManager? ScoreManager => scoreManager;

    public StatisticsManager? StatisticsManager => statisticsManager;

    public AchievementManager? AchievementManager => achievementManager;

    public EnemySpawner? EnemySpawner => enemySpawner;

    public SOManager? SoManager => soManager;

    public PlayerEffectsManager? PlayerFxManager => playerFxManager;

    public GameManager? GameManager => gameManager;

    protected override void Awake()
    {
        // a registry whose scene is gone (a reload) no longer counts
        if (instance is null || instance.IsDestroyed)
        {
            instance = this;
        }
        else if (instance != this)
        {
            Log.Error("ReferenceManager/Awake", "Multiple managers in scene");
            Destroy(GameObject);
        }
    }

    /// <summary>Forgets the registry, as at the start of the program (tests use it).</summary>
    internal static void ClearInstance() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
