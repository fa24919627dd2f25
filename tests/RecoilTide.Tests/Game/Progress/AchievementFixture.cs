using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>A counter, achievements on it with a reward that counts its payments, the services
/// signed in or out, and a fresh save container: achievements without a scene.</summary>
internal sealed class AchievementFixture : IDisposable
{
    public const string ValidId = "recoiltide_ach_900";

    private readonly BinaryDataContainer previous = SaveData.saveGame;
    private readonly IGameServicesClient? previousServices = GameServices.Client;
    private readonly List<AchievementBase> earned = new();
    private readonly Action<AchievementBase> onEarned;
    private readonly DataAssetSet assets = new();

    public AchievementFixture(bool signedIn = true)
    {
        SaveData.saveGame = new BinaryDataContainer();
        Services = new RecordingServices { IsSignedIn = signedIn };
        GameServices.Client = Services;
        onEarned = earned.Add;
        AchievementBase.onAchievementEarned += onEarned;
    }

    public RecordingServices Services { get; }

    public MonitoredVariableInt Counter { get; } = new("Counter");

    public MonitoredVariableUlong BigCounter { get; } = new("BigCounter");

    /// <summary>The achievements earned, in order.</summary>
    public IReadOnlyList<AchievementBase> Earned => earned;

    /// <summary>An achievement on <see cref="Counter"/>, enabled as when its asset set loads, then loaded from the container.</summary>
    public IntAchievement Int(int threshold, bool incremental = false, string id = ValidId, string name = "Test", BaseReward? reward = null)
    {
        var achievement = new IntAchievement(name)
        {
            monitoredVariable = Counter,
            threshold = threshold,
            isIncrementalAchievement = incremental,
            GPGSID = id,
            reward = reward ?? new CountingReward(name + "Reward"),
        };
        assets.Add(achievement);
        assets.Load();
        achievement.Load();
        return achievement;
    }

    public UlongAchievement Ulong(ulong threshold, bool incremental = false, string id = ValidId, string name = "BigTest")
    {
        var achievement = new UlongAchievement(name)
        {
            monitoredVariable = BigCounter,
            threshold = threshold,
            isIncrementalAchievement = incremental,
            GPGSID = id,
            reward = new CountingReward(name + "Reward"),
        };
        assets.Add(achievement);
        assets.Load();
        achievement.Load();
        return achievement;
    }

    /// <summary>The achievement's saved flags as "rewarded/uploaded", or "none".</summary>
    public static string Saved(AchievementBase achievement) =>
        SaveData.saveGame.achievementData.TryGetValue(achievement.Name, out AchievementData? d) ? d.rewarded + "/" + d.gpgsUploaded : "none";

    public static int Paid(IntAchievement achievement) => ((CountingReward)achievement.reward!).Payments;

    public void Dispose()
    {
        assets.Unload();
        AchievementBase.onAchievementEarned -= onEarned;
        GameServices.Client = previousServices;
        SaveData.saveGame = previous;
    }

    /// <summary>A reward that only counts how often it was paid.</summary>
    internal sealed class CountingReward : BaseReward
    {
        public CountingReward(string name) => Name = name;

        public int Payments { get; private set; }

        public override string Text => "+1 test";

        public override void Trigger() => Payments++;
    }
}
