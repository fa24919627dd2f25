using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>A temp data folder for the static save facility, with the log captured; everything static
/// is put back afterwards. Tests using it join <see cref="StaticStateCollection"/>.</summary>
internal sealed class SaveFolder : IDisposable
{
    private readonly TempFolder folder = new();
    private readonly string previousPath;
    private readonly IDisposable logScope;

    public SaveFolder()
    {
        previousPath = AppPaths.PersistentDataPath;
        AppPaths.PersistentDataPath = folder.Path;
        SaveData.ResetForTests();
        ReferenceManager.ClearInstance();
        ObjectPooler.instance = null;
        RecoilTide.Craft.CrossPlatformInput.ClearInstance();
        RecoilTide.Craft.Bullet.ClearHitListeners();
        // a scene left standing at the end of a test keeps its listeners on the class-wide events,
        // which would hold the whole scene for the rest of the run
        RecoilTide.Enemies.EnemyBase.ClearDeathListeners();
        RecoilTide.Shop.ItemUpgrader.ClearOwnershipListeners();
        RecoilTide.Progress.AchievementBase.ClearEarnedListeners();
        logScope = Log.Capture(LogSink);
    }

    public string Path => folder.Path;

    public CapturingLogSink LogSink { get; } = new();

    public string SavePath => SaveData.SaveFilePath;

    public string BackupPath => SaveData.BackupFilePath;

    public string[] AsideCopies() => Directory.GetFiles(Path, "*" + SaveData.UnreadableSuffix + "*");

    public string[] Files()
    {
        string[] names = Directory.GetFiles(Path).Select(System.IO.Path.GetFileName).ToArray()!;
        Array.Sort(names, StringComparer.Ordinal);
        return names;
    }

    public void Dispose()
    {
        logScope.Dispose();
        SaveData.ResetForTests();
        ReferenceManager.ClearInstance();
        ObjectPooler.instance = null;
        RecoilTide.Craft.CrossPlatformInput.ClearInstance();
        RecoilTide.Craft.Bullet.ClearHitListeners();
        // a scene left standing at the end of a test keeps its listeners on the class-wide events,
        // which would hold the whole scene for the rest of the run
        RecoilTide.Enemies.EnemyBase.ClearDeathListeners();
        RecoilTide.Shop.ItemUpgrader.ClearOwnershipListeners();
        RecoilTide.Progress.AchievementBase.ClearEarnedListeners();
        AppPaths.PersistentDataPath = previousPath;
        folder.Dispose();
    }
}
