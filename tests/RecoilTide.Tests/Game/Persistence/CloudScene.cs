using System.Collections.Concurrent;
using RecoilTide.Persistence;
using RecoilTide.Platform.Storage;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>
/// The real game scene with the cloud copy connected: a folder store (or any other), a signed-in user id
/// that a test can sign out, and completions that reach the main thread only when the test lets frames
/// run, as the services' dispatcher does.
/// </summary>
internal sealed class CloudScene : IDisposable
{
    private readonly TempFolder storeFolder = new();
    private readonly ConcurrentQueue<Action> mainThread = new();

    public CloudScene(Action<string>? beforeStart = null, Func<ICloudStorage>? store = null)
    {
        Scene = new GameSceneFixture(beforeStart);
        Store = store?.Invoke() ?? new FolderObjectStore(storeFolder.Path, TimeSpan.FromSeconds(30));
        Connect();

        // a fresh scene's game-services component connects the real client: this one stands in again
        Scene.App.Engine.SceneLoaded += Connect;
        SaveData.OnBetterCloudSave += () => BetterCloudSaves++;
    }

    private void Connect()
    {
        SaveData.cloudStorage = Store;
        SaveData.signedInUserId = () => User;
        SaveData.postToMainThread = mainThread.Enqueue;
    }

    public GameSceneFixture Scene { get; }

    public ICloudStorage Store { get; }

    /// <summary>The signed-in player's id; null signs out.</summary>
    public string? User { get; set; } = "5e1f0a77c3d2b914";

    public int BetterCloudSaves { get; private set; }

    public StorageReference CloudCopy => Store.Root.Child(SaveData.CloudFolder).Child(User + SaveData.CloudExtension);

    /// <summary>The dialog of the current scene, shown or hidden.</summary>
    public CloudSaveDialog Dialog => Scene.App.Engine.Objects.Single(o => o.Name == "CloudSaveDialog" && !o.IsDestroyed).GetComponent<CloudSaveDialog>()!;

    /// <summary>Lets the scene start, then writes <paramref name="cloud"/> as the cloud copy.</summary>
    public void PutCloud(BinaryDataContainer cloud) => PutCloudBytes(SaveFormat.Encode(cloud));

    public void PutCloudBytes(byte[] bytes) => Assert.True(CloudCopy.PutBytesAsync(bytes).Wait(TimeSpan.FromSeconds(30)));

    public byte[]? CloudBytes()
    {
        try
        {
            return CloudCopy.GetBytesAsync(SaveData.MaxCloudBytes).Result;
        }
        catch (AggregateException e) when (e.InnerException is StorageException { Kind: StorageErrorKind.NotFound })
        {
            return null;
        }
    }

    /// <summary>Waits for the store and runs frames until nothing is in flight and nothing waits for the main thread.</summary>
    public void Settle(int frames = 2)
    {
        for (int round = 0; round < 20; round++)
        {
            Assert.True(SaveData.CloudIdle().Wait(TimeSpan.FromSeconds(30)), "the store did not finish");
            bool ran = false;
            while (mainThread.TryDequeue(out Action? action))
            {
                action();
                ran = true;
            }

            Scene.Step(frames);
            if (!ran && SaveData.CloudIdle().IsCompleted && mainThread.IsEmpty)
            {
                return;
            }
        }
    }

    /// <summary>The live container, copied through the file format, with every manager's slice in it.</summary>
    public BinaryDataContainer SnapshotOfLocal()
    {
        Scene.Host.Pause();
        Scene.Step();
        Scene.Host.Resume();

        // the save's own upload lands before a test writes its cloud copy over it
        Settle();
        return SaveFormat.TryDecode(SaveFormat.Encode(SaveData.saveGame), out _)!;
    }

    public void Dispose()
    {
        SaveData.CloudIdle().Wait(TimeSpan.FromSeconds(30));
        Store.Dispose();
        Scene.Dispose();
        storeFolder.Dispose();
    }
}
