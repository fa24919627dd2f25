using System.Globalization;
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.UI;
using RecoilTide.Progress;

namespace RecoilTide.Content;

/// <summary>
/// The lifetime statistics, the achievements with their Gears rewards, and where they show: the
/// statistics screen's rows, the toast when one is earned, and their figures in the summary and the
/// state digest. The assets' names are their keys in the save file: never rename one that shipped.
/// </summary>
public static class ProgressContent
{
    public const string EnemiesKilled = "EnemiesKilled";
    public const string MaxSingleRoundKills = "MaxSingleRoundKills";
    public const string BombersKilled = "BombersKilled";
    public const string BulletsShot = "BulletsShot";
    public const string ShopItemsOwned = "ShopItemsOwned";
    public const string ShopPowerupsOwned = "ShopPowerupsOwned";
    public const string ShopGunsOwned = "ShopGunsOwned";
    public const string ShopItemsMaxed = "ShopItemsMaxed";
    public const string ShopPowerupsMaxed = "ShopPowerupsMaxed";

    /// <summary>The high-score leaderboard at the game services.</summary>
    public const string HighScoreLeaderboard = GameServicesContent.HighScoreLeaderboard;

    /// <summary>Sorting order of the toast's canvas: over the menu and the round alike.</summary>
    public const int ToastSortOrder = 20;

    /// <summary>
    /// Every achievement: its asset name (the save's key), its identifier at the game services, what
    /// the player reads, the number it watches and the threshold, whether the services count it in
    /// steps (as many as the threshold), and the Gears it pays. The first rewards come within the first
    /// rounds, so a new player sees how they work; the later ones pay about a good round's worth and more.
    /// Only numbers that change between rounds or a few times in one are counted in steps: each step is
    /// a call to the services, and a count of kills would make one at every kill.
    /// </summary>
    public static readonly AchievementEntry[] Achievements =
    [
        new("FirstBlood", "recoiltide_ach_001", "First Blood", "Sink your first enemy.", EnemiesKilled, 1, false, 100),
        new("WaveBreaker", "recoiltide_ach_002", "Wave Breaker", "Sink 100 enemies.", EnemiesKilled, 100, false, 400),
        new("TideTurner", "recoiltide_ach_003", "Tide Turner", "Sink 1,000 enemies.", EnemiesKilled, 1000, false, 2500),
        new("BombSquad", "recoiltide_ach_004", "Bomb Squad", "Sink 25 bombers before they reach you.", BombersKilled, 25, false, 600),
        new("CrowdControl", "recoiltide_ach_005", "Crowd Control", "Sink 25 enemies in a single round.", MaxSingleRoundKills, 25, false, 500),
        new("StormRider", "recoiltide_ach_006", "Storm Rider", "Sink 75 enemies in a single round.", MaxSingleRoundKills, 75, false, 2000),
        new("TriggerHappy", "recoiltide_ach_007", "Trigger Happy", "Fire 2,000 bullets.", BulletsShot, 2000, false, 200),
        new("DeepWater", "recoiltide_ach_008", "Deep Water", "Score 1,000 points in one round.", GameAssets.HighScore, 1000, false, 300),
        new("RecordTide", "recoiltide_ach_009", "Record Tide", "Score 5,000 points in one round.", GameAssets.HighScore, 5000, false, 1500),
        new("Outfitted", "recoiltide_ach_010", "Outfitted", "Own 3 items from the shop.", ShopItemsOwned, 3, true, 500),
        new("FullyTuned", "recoiltide_ach_011", "Fully Tuned", "Upgrade a power-up to its last level.", ShopPowerupsMaxed, 1, false, 750),
        new("GearHoarder", "recoiltide_ach_012", "Gear Hoarder", "Earn 10,000 Gears in all.", GameAssets.LifetimeCurrency, 10000, true, 1000),
    ];

    /// <summary>The statistics screen's rows, top to bottom: the number shown and its label. The high
    /// score is third, where the game-over screen reads it (the interface manager's index 2).</summary>
    private static readonly (string Name, string Label)[] Rows =
    [
        (EnemiesKilled, "Enemies sunk"),
        (MaxSingleRoundKills, "Most sunk in one round"),
        (GameAssets.HighScore, "High score"),
        (BombersKilled, "Bombers sunk"),
        (BulletsShot, "Bullets fired"),
        (GameAssets.LifetimeCurrency, "Gears earned in all"),
        (ShopItemsOwned, "Shop items owned"),
        (ShopPowerupsOwned, "Upgradable power-ups owned"),
        (ShopGunsOwned, "Upgradable guns owned"),
        (ShopItemsMaxed, "Items at their last level"),
        (ShopPowerupsMaxed, "Power-ups at their last level"),
    ];

    /// <summary>The achievements as the game services know them, in the order their screen lists them.</summary>
    public static AchievementDefinition[] Catalogue()
    {
        var list = new AchievementDefinition[Achievements.Length];
        for (int i = 0; i < list.Length; i++)
        {
            AchievementEntry a = Achievements[i];
            list[i] = new AchievementDefinition(a.Id, a.Title, a.Description, a.Steps);
        }

        return list;
    }

    /// <summary>The statistics and the achievements with their rewards.</summary>
    public static void AddAssets(DataAssetSet set)
    {
        set.Add(new MonitoredVariableInt(EnemiesKilled));
        set.Add(new MonitoredVariableInt(MaxSingleRoundKills));
        set.Add(new MonitoredVariableInt(BombersKilled));
        set.Add(new MonitoredVariableUlong(BulletsShot));
        set.Add(new MonitoredVariableInt(ShopItemsOwned));
        set.Add(new MonitoredVariableInt(ShopPowerupsOwned));
        set.Add(new MonitoredVariableInt(ShopGunsOwned));
        set.Add(new MonitoredVariableInt(ShopItemsMaxed));
        set.Add(new MonitoredVariableInt(ShopPowerupsMaxed));

        foreach (AchievementEntry entry in Achievements)
        {
            var reward = new MoneyReward(entry.Name + "Reward", entry.Gears);
            set.Add(reward);
            if (set.Find<MonitoredVariableInt>(entry.Watches) is { } count)
            {
                set.Add(new IntAchievement(entry.Name)
                {
                    title = entry.Title,
                    description = entry.Description,
                    GPGSID = entry.Id,
                    isIncrementalAchievement = entry.Incremental,
                    reward = reward,
                    monitoredVariable = count,
                    threshold = new ValueRef<int>(checked((int)entry.Threshold)),
                });
            }
            else
            {
                set.Add(new UlongAchievement(entry.Name)
                {
                    title = entry.Title,
                    description = entry.Description,
                    GPGSID = entry.Id,
                    isIncrementalAchievement = entry.Incremental,
                    reward = reward,
                    monitoredVariable = GameAssets.Get<MonitoredVariableUlong>(set, entry.Watches),
                    threshold = new ValueRef<ulong>(entry.Threshold),
                });
            }
        }
    }

    /// <summary>Builds the statistics and achievement managers (inactive), wires them into the registry
    /// and the statistics screen, and returns their objects for the scene to wake after the game
    /// manager has loaded the save. Builds the toast too, which reads no save.</summary>
    public static GameObject[] Build(Engine engine, GameApp app, ReferenceManager registry, UIManager ui, GameInterface screens)
    {
        DataAssetSet assets = app.Assets;
        GameObject statsObject = engine.CreateObject("StatisticsManager", active: false);
        StatisticsManager stats = statsObject.AddComponent<StatisticsManager>();
        stats.enemiesKilled = GameAssets.Get<MonitoredVariableInt>(assets, EnemiesKilled);
        stats.maxSingleRoundKills = GameAssets.Get<MonitoredVariableInt>(assets, MaxSingleRoundKills);
        stats.bombersKilled = GameAssets.Get<MonitoredVariableInt>(assets, BombersKilled);
        stats.hiScore = GameAssets.Get<MonitoredVariableInt>(assets, GameAssets.HighScore);
        stats.bulletsShot = GameAssets.Get<MonitoredVariableUlong>(assets, BulletsShot);
        stats.shopItemsOwned = GameAssets.Get<MonitoredVariableInt>(assets, ShopItemsOwned);
        stats.shopPowerupsOwned = GameAssets.Get<MonitoredVariableInt>(assets, ShopPowerupsOwned);
        stats.shopGunsOwned = GameAssets.Get<MonitoredVariableInt>(assets, ShopGunsOwned);
        stats.shopItemsMaxed = GameAssets.Get<MonitoredVariableInt>(assets, ShopItemsMaxed);
        stats.shopPowerupsMaxed = GameAssets.Get<MonitoredVariableInt>(assets, ShopPowerupsMaxed);
        stats.leaderboardId = app.ServiceSettings.leaderboardId;

        GameObject achievementObject = engine.CreateObject("AchievementManager", active: false);
        AchievementManager achievements = achievementObject.AddComponent<AchievementManager>();
        assets.OfType(achievements.intAchivements);
        assets.OfType(achievements.ulongAchievements);

        // the run's client, for every achievement and the leaderboard; after each sign-in the scene's
        // game-services component sends again the reports that did not arrive
        GameServices.Client = app.Services;

        registry.statisticsManager = stats;
        registry.achievementManager = achievements;
        ui.statisticsElements = StatisticsElements(screens, assets);

        BuildToast(engine);
        if (!app.Report.Contributors.Contains(Report))
        {
            app.Report.Contributors.Add(Report);
        }

        return [statsObject, achievementObject];
    }

    /// <summary>The statistics and the achievements' flags, for the state digest.</summary>
    public static void Contribute(StateDigest digest)
    {
        ReferenceManager? registry = ReferenceManager.instance;
        registry?.StatisticsManager?.AddTo(digest);
        registry?.AchievementManager?.AddTo(digest);
    }

    private static StatisticsElement[] StatisticsElements(GameInterface screens, DataAssetSet assets)
    {
        var elements = new StatisticsElement[Rows.Length];
        for (int i = 0; i < Rows.Length; i++)
        {
            MonitoredVariableBase value = GameAssets.Get<MonitoredVariableBase>(assets, Rows[i].Name);
            elements[i] = new StatisticsElement(screens.AddStatisticsRow(i, Rows[i].Label), value);
        }

        return elements;
    }

    private static void BuildToast(Engine engine)
    {
        Canvas canvas = UiFactory.CreateCanvas(engine, "ToastCanvas", ToastSortOrder, theme: GameTheme.Theme);
        canvas.SafeAreaSize = GameInterface.SafeArea;
        AchievementToast toast = canvas.GameObject.AddComponent<AchievementToast>();

        var size = new Vector2(760f, 132f);
        // opaque, and under the round's score at the top, which stays readable while the note is up
        Image panel = UiFactory.CreateImage(canvas.Transform, "Toast", GameTheme.PanelLight with { A = 1f }, GameTheme.PanelRadius);
        panel.RaycastTarget = false;
        toast.shownPosition = new Vector2(0f, -160f);
        toast.hiddenPosition = new Vector2(0f, size.Y + 24f);
        panel.RectTransform.Place(new Vector2(0.5f, 1f), size, toast.hiddenPosition, new Vector2(0.5f, 1f));

        Image stripe = UiFactory.CreateImage(panel.Transform, "Stripe", GameTheme.Accent, 6f);
        stripe.RaycastTarget = false;
        stripe.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(12f, size.Y - 36f), new Vector2(24f, 0f));
        Image gear = UiFactory.CreateImage(panel.Transform, "Icon", GameTheme.Accent, 0f, GameSprites.IconGear);
        gear.RaycastTarget = false;
        gear.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(64f, 64f), new Vector2(-40f, 0f), new Vector2(1f, 0.5f));

        TextLabel heading = UiFactory.CreateText(panel.Transform, "Heading", "ACHIEVEMENT EARNED", 22f, FontWeight.Bold, TextAlignment.MiddleLeft, GameTheme.Accent);
        heading.RaycastTarget = false;
        ScreenStyleTop(heading.RectTransform, 16f, 30f);
        TextLabel title = UiFactory.CreateText(panel.Transform, "Title", string.Empty, 38f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        title.RaycastTarget = false;
        title.Shadow = true;
        ScreenStyleTop(title.RectTransform, 44f, 46f);
        TextLabel reward = UiFactory.CreateText(panel.Transform, "Reward", string.Empty, 26f, FontWeight.SemiBold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        reward.RaycastTarget = false;
        ScreenStyleTop(reward.RectTransform, 90f, 32f);

        toast.panel = panel.RectTransform;
        toast.titleText = title;
        toast.rewardText = reward;
    }

    private static void ScreenStyleTop(RectTransform rect, float fromTop, float height) => rect.PlaceTopStrip(fromTop, height, 56f);

    /// <summary>The achievements earned, as the save has them at the end of the run.</summary>
    private static void Report(RunReport report) =>
        report.Set("achievementsEarned", ReferenceManager.instance?.AchievementManager?.RewardedCount ?? 0);

    /// <summary>One achievement as authored.</summary>
    public sealed record AchievementEntry(string Name, string Id, string Title, string Description, string Watches, ulong Threshold, bool Incremental, int Gears)
    {
        /// <summary>The steps the services count for it: its threshold when counted in steps, else none.</summary>
        public int Steps => Incremental ? checked((int)Threshold) : 0;

        public override string ToString() => Name + " (" + Threshold.ToString(CultureInfo.InvariantCulture) + " " + Watches + ")";
    }
}
