using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Progress;

/// <summary>
/// The game's side of the game services: configures and activates the client and signs in silently when
/// the scene is made, offers sign-in and sign-out and the services' achievements and leaderboard screens
/// (the main screen's buttons), and after every sign-in that succeeds loads the cloud copy of the save and
/// sends again the achievement reports that did not arrive. When a cloud store is there, the profile's best
/// also goes to the leaderboard shared through it, and the services' leaderboard screen lists every entry
/// found there besides this data folder's profiles.
/// </summary>
public sealed class GPGSEvents : Component
{
    internal IGameServicesClient? client;

    /// <summary>What the client is configured with: saved games on, the catalogue and the leaderboards.</summary>
    internal GameServicesConfiguration? configuration;

    /// <summary>Where the cloud copy's completions reach the main thread.</summary>
    internal MainThreadDispatcher? dispatcher;

    /// <summary>The run: every sign-in's outcome goes to it (its line), and every one that succeeded, this
    /// component's or another's, comes back through its <see cref="GameApp.SignedIn"/>.</summary>
    internal GameApp? app;

    /// <summary>The store of the shared leaderboard; none keeps the board to this data folder.</summary>
    internal ICloudStorage? cloudStorage;

    /// <summary>The high-score leaderboard's identifier, also its folder in the store.</summary>
    internal string leaderboardId = string.Empty;

    /// <summary>The high score, offered to the shared board after each round and at sign-in.</summary>
    internal MonitoredVariableInt? highScore;

    private readonly Action<bool> signInCallback;
    private readonly Action onPlayerDeath;
    private readonly Action afterSignIn;

    /// <summary>The shared board as last read, swapped whole on the main thread.</summary>
    private IReadOnlyList<(string ProfileId, string Name, long Score)> shared = [];
    private bool destroyed;
    private readonly RefreshWork refreshWork;
    private int refreshesQueued;
    private readonly List<Task> inFlight = [];

    public GPGSEvents()
    {
        signInCallback = SignInCallback;
        onPlayerDeath = OfferHighScore;
        afterSignIn = AfterSignIn;
        refreshWork = new RefreshWork(this);
    }

    /// <summary>The entries of the shared board as last read (tests and the leaderboard screen).</summary>
    internal IReadOnlyList<(string ProfileId, string Name, long Score)> SharedEntries => shared;

    /// <summary>Completes when the shared board's writes and reads started so far are done.</summary>
    internal Task SharedBoardIdle()
    {
        // a refresh queued but not yet started is started by now
        var spin = default(SpinWait);
        while (Volatile.Read(ref refreshesQueued) > 0)
        {
            spin.SpinOnce();
        }

        lock (inFlight)
        {
            return Task.WhenAll(inFlight.ToArray());
        }
    }

    private static ReferenceManager? Registry => ReferenceManager.instance;

    protected override void Awake()
    {
        if (client is null)
        {
            Log.Error("GPGSEvents/Awake", "There is no game-services client; the game plays signed out");
            return;
        }

        // the run's client keeps its first configuration; a scene made again finds it configured
        if (configuration is not null && !client.IsInitialized)
        {
            client.Initialize(configuration);
        }

        client.Activate();
        IGameServicesClient services = client;
        SaveData.signedInUserId = () => services.IsSignedIn ? services.UserId : null;
        if (dispatcher is { } main)
        {
            SaveData.postToMainThread = action => main.Post(action);
        }

        if (client is LocalGameServices local)
        {
            local.SharedScores = board => board == leaderboardId ? shared : null;
        }

        // the run outlives the scene: this handler goes with it in OnDestroy
        if (app is not null)
        {
            app.SignedIn += afterSignIn;
        }

        client.SignIn(silent: true, signInCallback);
    }

    protected override void Start()
    {
        if (Registry?.Player is { } player)
        {
            player.onPlayerDeath += onPlayerDeath;
        }
    }

    protected override void OnDestroy()
    {
        destroyed = true;
        if (app is not null)
        {
            app.SignedIn -= afterSignIn;
        }

        if (client is LocalGameServices local)
        {
            local.SharedScores = null;
        }
    }

    /// <summary>Signed in: signs out. Signed out: asks the player to sign in.</summary>
    public void SignIn()
    {
        if (client is null)
        {
            return;
        }

        if (client.IsSignedIn)
        {
            client.SignOut();
        }
        else
        {
            client.SignIn(silent: false, signInCallback);
        }
    }

    public void ShowAchievements()
    {
        if (client is { IsSignedIn: true })
        {
            client.ShowAchievements();
        }
    }

    public void ShowLeaderboards()
    {
        if (client is { IsSignedIn: true })
        {
            client.ShowLeaderboards();

            // what others sent since comes in for the next look
            RefreshSharedBoard();
        }
    }

    /// <summary>The end of every sign-in: when it succeeded, the cloud copy is loaded first, then the
    /// achievement reports that did not arrive are sent again.</summary>
    public void SignInCallback(bool success)
    {
        if (app is not null)
        {
            // its line, then its SignedIn brings a success back to AfterSignIn
            app.SignInCompleted(success);
        }
        else if (success)
        {
            AfterSignIn();
        }
    }

    private void AfterSignIn()
    {
        SaveData.FirebaseLoad();
        Registry?.AchievementManager?.CheckIfUploaded();
        OfferHighScore();
    }

    /// <summary>Signed in with a store: the profile's best goes to the shared board (only if it beats the
    /// entry there), then the board is read again.</summary>
    private void OfferHighScore()
    {
        if (cloudStorage is not { } storage || client is not { IsSignedIn: true } services || highScore is null || highScore.Value <= 0)
        {
            RefreshSharedBoard();
            return;
        }

        string user = services.UserId;
        Task<bool> submit = CloudLeaderboard.SubmitAsync(storage, leaderboardId, user, services.UserName, highScore.Value);
        Track(submit.ContinueWith(
            done =>
            {
                if (!done.IsCompletedSuccessfully)
                {
                    Log.Info("GPGSEvents/OfferHighScore", "The shared leaderboard did not take the score: " + (done.Exception?.InnerException?.Message ?? "it was cancelled"));
                }

                Post(RefreshSharedBoard);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
    }

    /// <summary>Reads the shared board in the background; the list is swapped on the main thread. The read
    /// is started on a pool thread (a kept work item, queued without allocating): after each round it
    /// would otherwise make its tasks and the board's references in the round's last frame.</summary>
    private void RefreshSharedBoard()
    {
        if (cloudStorage is null || destroyed)
        {
            return;
        }

        Interlocked.Increment(ref refreshesQueued);
        ThreadPool.UnsafeQueueUserWorkItem(refreshWork, preferLocal: false);
    }

    private void StartRefresh()
    {
        try
        {
            if (cloudStorage is { } storage && !destroyed)
            {
                LoadSharedBoard(storage);
            }
        }
        catch (Exception e)
        {
            Log.Exception("GPGSEvents/RefreshSharedBoard", e);
        }
        finally
        {
            Interlocked.Decrement(ref refreshesQueued);
        }
    }

    private sealed class RefreshWork(GPGSEvents owner) : IThreadPoolWorkItem
    {
        public void Execute() => owner.StartRefresh();
    }

    private void LoadSharedBoard(ICloudStorage storage)
    {
        Track(CloudLeaderboard.LoadAsync(storage, leaderboardId).ContinueWith(
            done =>
            {
                if (!done.IsCompletedSuccessfully)
                {
                    Log.Info("GPGSEvents/RefreshSharedBoard", "The shared leaderboard could not be read: " + (done.Exception?.InnerException?.Message ?? "it was cancelled"));
                    return;
                }

                var entries = new List<(string, string, long)>(done.Result.Entries.Count);
                foreach (CloudLeaderboardEntry entry in done.Result.Entries)
                {
                    entries.Add((entry.UserId, entry.Name, entry.Score));
                }

                Post(() => shared = entries);
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
    }

    private void Track(Task task)
    {
        lock (inFlight)
        {
            inFlight.RemoveAll(t => t.IsCompleted);
            inFlight.Add(task);
        }
    }

    private void Post(Action action)
    {
        if (dispatcher is { } main)
        {
            main.Post(action);
        }
    }
}
