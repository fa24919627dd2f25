using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Core;

/// <summary>The real game scene on a headless host, with its data folder in a temp folder.</summary>
internal sealed class GameSceneFixture : IDisposable
{
    private readonly SaveFolder folder;

    public GameSceneFixture(Action<string>? beforeStart = null, bool autoplay = false, string? gun = null, bool idle = false)
    {
        folder = new SaveFolder();
        beforeStart?.Invoke(folder.Path);
        App = new GameApp(new GameOptions { DataDirectory = folder.Path, Seed = 7, Autoplay = autoplay || idle, AutoplayIdle = idle, Gun = gun });
        App.Start();
        Host = new HeadlessHost(App.Engine);
    }

    public GameApp App { get; }

    public HeadlessHost Host { get; }

    public SaveFolder Folder => folder;

    public CapturingLogSink LogSink => folder.LogSink;

    public ReferenceManager Registry => ReferenceManager.instance ?? throw new InvalidOperationException("No registry.");

    public GameManager GameManager => Registry.GameManager!;

    public UIManager Ui => Registry.UiManager!;

    public RecoilTide.Craft.Player Player => Registry.Player!;

    public SharedVariable<bool> GameStarted => GameAssets.Get<SharedVariable<bool>>(App.Assets, GameAssets.GameStarted);

    public SharedVariable<float> Clock => GameAssets.Get<SharedVariable<float>>(App.Assets, GameAssets.TimeSinceGameStart);

    /// <summary>The playtime in the save file on disk, or null when there is none.</summary>
    public int? FilePlaytime(string? path = null)
    {
        path ??= folder.SavePath;
        return File.Exists(path) ? SaveFormat.TryDecode(File.ReadAllBytes(path), out _)?.playtime : null;
    }

    public void Step(int frames = 1) => Host.Step(frames);

    /// <summary>Lets the scene start, then presses Play for a round and pauses it, as <paramref name="state"/> asks.</summary>
    public void Enter(RoundState state)
    {
        Step();
        if (state != RoundState.Menu)
        {
            GameManager.PlayButtonPressed();
        }

        if (state == RoundState.Paused)
        {
            Ui.Pause();
        }
    }

    /// <summary>Plays a round of <paramref name="seconds"/> and ends it by the player's death; with
    /// <paramref name="frozen"/> the death comes in a pause, so the round scores exactly its seconds.</summary>
    public void PlayRound(double seconds = 0.5, bool frozen = false)
    {
        GameManager.PlayButtonPressed();
        Host.RunFor(seconds);
        if (frozen)
        {
            KillCraftFrozen();
        }
        else
        {
            KillCraft();
        }

        Step();
    }

    /// <summary>Kills the craft and runs on until its death fade has ended the round.</summary>
    public void KillCraft()
    {
        Player.Die();
        AwaitRoundEnd();
    }

    /// <summary>Kills the craft while the round is paused, so that the death fade adds no points and
    /// a test reads the round's figures as they stood at the blow; the round's end ends the pause.</summary>
    public void KillCraftFrozen()
    {
        if (!Ui.isPaused)
        {
            Ui.Pause();
        }

        KillCraft();
    }

    /// <summary>Runs on until a death under way has ended the round and the craft has gone.</summary>
    // the test's own condition is made once, so a round end measured for its bytes counts only the game's
    public void AwaitRoundEnd() => Host.RunUntil(roundOver ??= () => !Player.GameObject.ActiveSelf, 5.0);

    private Func<bool>? roundOver;

    public void Dispose() => folder.Dispose();
}
