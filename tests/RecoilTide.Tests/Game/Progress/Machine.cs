using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Presentation;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>
/// One machine of the game: the real game on a data folder of its own, signed in as a profile, its cloud
/// store the one given. Machines run one after the other (the save facility is the process's), each
/// starting from the statics as a new process would.
/// </summary>
internal sealed class Machine : IDisposable
{
    private readonly IDisposable logScope;
    private bool quit;

    public Machine(string dataFolder, string? profile, string cloudUrl, string? endpoint = null)
    {
        ResetStatics();
        logScope = Log.Capture(LogSink);
        App = new GameApp(new GameOptions { DataDirectory = dataFolder, Seed = 5, Profile = profile, CloudUrl = cloudUrl, CloudEndpoint = endpoint });
        App.Start();
        Host = new HeadlessHost(App.Engine);
        Settle();
    }

    public GameApp App { get; }

    public HeadlessHost Host { get; }

    public CapturingLogSink LogSink { get; } = new();

    public ReferenceManager Registry => ReferenceManager.instance!;

    public LocalGameServices Services => (LocalGameServices)App.Services;

    public GPGSEvents SignIn => App.Engine.FindComponent<GPGSEvents>()!;

    public CloudSaveDialog Dialog => App.Engine.Objects.Single(o => o.Name == "CloudSaveDialog" && !o.IsDestroyed).GetComponent<CloudSaveDialog>()!;

    /// <summary>Runs frames until the store is idle and nothing waits for the main thread.</summary>
    public void Settle()
    {
        MainThreadDispatcher dispatcher = App.Engine.GetSystem<MainThreadDispatcher>();
        for (int i = 0; i < 40; i++)
        {
            Assert.True(SaveData.CloudIdle().Wait(TimeSpan.FromSeconds(30)), "the cloud copy did not finish");
            Assert.True(App.Engine.FindComponent<GPGSEvents>()?.SharedBoardIdle().Wait(TimeSpan.FromSeconds(30)) ?? true, "the shared board did not finish");
            Host.Step(3);
            // the background work first: a read finishing posts its result to the main thread, so the
            // queue is looked at only once nothing is left to post into it
            if (SaveData.CloudIdle().IsCompleted && (App.Engine.FindComponent<GPGSEvents>()?.SharedBoardIdle().IsCompleted ?? true) && dispatcher.PendingCount == 0)
            {
                return;
            }
        }
    }

    /// <summary>A round of about <paramref name="seconds"/>, ended by the craft's death.</summary>
    public void PlayRound(double seconds = 2.0)
    {
        Registry.GameManager!.PlayButtonPressed();
        Host.RunFor(seconds);
        Registry.Player!.Die();
        Host.RunUntil(() => !Registry.Player!.GameObject.ActiveSelf, 5.0);
        Settle();
    }

    public void Quit()
    {
        if (quit)
        {
            return;
        }

        quit = true;
        Host.Quit();
        App.Shutdown();
    }

    public void Dispose()
    {
        Quit();
        logScope.Dispose();
        ResetStatics();
    }

    private static void ResetStatics()
    {
        SaveData.ResetForTests();
        ReferenceManager.ClearInstance();
        ObjectPooler.instance = null;
        RecoilTide.Craft.CrossPlatformInput.ClearInstance();
        RecoilTide.Craft.Bullet.ClearHitListeners();
    }
}
