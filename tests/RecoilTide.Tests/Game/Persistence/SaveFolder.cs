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
        AppPaths.PersistentDataPath = previousPath;
        folder.Dispose();
    }
}
