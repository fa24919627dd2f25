using System.Globalization;
using RecoilTide.Platform.UI;

namespace RecoilTide.Platform.Services;

/// <summary>
/// The game services kept on this machine: profiles of this data folder, each with its achievements and
/// best scores, in one file written atomically. It answers like a remote service: completions come
/// <see cref="ResponseFrames"/> frames later through the dispatcher, and with <see cref="FailCalls"/> every
/// call fails, so that the game's paths for a lost report can be seen.
/// </summary>
public sealed class LocalGameServices : IGameServicesClient
{
    /// <summary>The state file in the data folder.</summary>
    public const string StateFileName = "GameServices.json";

    /// <summary>What a damaged state file is kept aside as: its name, this, and a UTC time.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>The most profiles one data folder keeps.</summary>
    public const int MaxProfiles = 100;

    private const string Place = "LocalGameServices";

    private const string NotAnswering = "The game services are not answering; try again later.";

    private readonly MainThreadDispatcher dispatcher;
    private readonly LocalServicesScreens screens;
    private ServicesStateFile state = new();
    private GameServicesConfiguration? configuration;
    private ProfileRecord? signedIn;
    private Action<bool>? pendingInteractive;

    // a damaged file that could not be kept aside must not be overwritten: the player's records are in it
    private string? writesBlocked;

    private readonly List<Action<bool>> awaiting = new(16);
    private readonly List<Action<bool>> writing = new(16);
    private readonly List<Action<bool>> delivering = new(16);
    private readonly Action pump;
    private string? durableText;
    private string? writingText;
    private Task? write;
    private bool pumpScheduled;
    private long lastWriteFrame = -1_000_000;

    public LocalGameServices(Engine engine, string dataFolder, UiTheme? theme = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        dispatcher = engine.GetSystem<MainThreadDispatcher>();
        StateFilePath = Path.Combine(dataFolder, StateFileName);
        screens = new LocalServicesScreens(engine, this, theme);
        pump = Pump;
        Load();
    }

    public string StateFilePath { get; }

    /// <summary>Development: every call fails (sign-in, increments, unlocks, scores) and nothing is recorded; the
    /// sign-in dialog still opens, and says the services are not answering when a profile is chosen.</summary>
    public bool FailCalls { get; set; }

    /// <summary>Frames between a call and its answer (at least 1); a change also waits for its write.</summary>
    public int ResponseFrames { get; set; } = 2;

    /// <summary>The fewest frames between two writes of the file while changes keep coming. At 1 the calls
    /// of one frame share a write; more puts a streak's calls into fewer writes, and answers them later.</summary>
    public int WriteIntervalFrames { get; set; } = 1;

    public bool IsInitialized => configuration is not null;

    public bool IsActive { get; private set; }

    public bool IsSignedIn => signedIn is not null;

    public string UserId => signedIn?.id ?? "";

    public string UserName => signedIn?.name ?? "";

    public bool IsShowingScreen => screens.Showing != LocalServicesScreen.None;

    /// <summary>Which of the client's screens is open.</summary>
    public LocalServicesScreen Showing => screens.Showing;

    /// <summary>The screens (for a host or a test to reach their widgets).</summary>
    public LocalServicesScreens Screens => screens;

    public GameServicesConfiguration? Configuration => configuration;

    /// <summary>Raised when the signed-in user changes (sign-in, sign-out), before any completion of it runs.</summary>
    public event Action? SignedInChanged;

    /// <summary>This data folder's profiles, in the order they were made.</summary>
    public IReadOnlyList<ProfileSummary> Profiles
    {
        get
        {
            var list = new ProfileSummary[state.profiles.Count];
            for (int i = 0; i < list.Length; i++)
            {
                list[i] = new ProfileSummary(state.profiles[i].id, state.profiles[i].name);
            }

            return list;
        }
    }

    public void Initialize(GameServicesConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(configuration);
        if (this.configuration is not null)
        {
            Log.Info(Place + "/Initialize", "Already initialised; the second configuration is ignored.");
            return;
        }

        this.configuration = configuration;
    }

    public void Activate()
    {
        if (configuration is null)
        {
            Log.Error(Place + "/Activate", "Activate before Initialize: the client has no configuration.");
            return;
        }

        IsActive = true;
    }

    /// <summary>
    /// Signs in as the profile called <paramref name="name"/> at once, making it when it is new (a player
    /// choosing who they are before the game starts). False with a readable <paramref name="problem"/> when
    /// the name is not a valid one or the file cannot be written. With <see cref="FailCalls"/> the profile is
    /// made and remembered as the last one, but the sign-in fails.
    /// </summary>
    public bool SignInAs(string? name, out string problem)
    {
        if (!ProfileNames.TryNormalise(name, out string normalised, out problem))
        {
            return false;
        }

        if (writesBlocked is not null)
        {
            problem = writesBlocked;
            return false;
        }

        string id = ProfileNames.IdOf(normalised);
        ProfileRecord? profile = FindProfile(id);
        bool made = profile is null;
        if (made && state.profiles.Count >= MaxProfiles)
        {
            // the file stays far below the size the services read back
            problem = "This data folder has " + MaxProfiles.ToString(CultureInfo.InvariantCulture) + " profiles already; pick one of them.";
            return false;
        }

        profile ??= new ProfileRecord { id = id, name = normalised };
        if (made)
        {
            state.profiles.Add(profile);
        }

        state.signedIn = id;
        if (!WriteNow(out problem))
        {
            // undone with everything else not yet in the file
            return false;
        }

        if (FailCalls)
        {
            // the choice is remembered for a start whose services answer, but no one is signed in now
            problem = NotAnswering;
            return false;
        }

        SetSignedIn(profile);
        return true;
    }

    public void SignIn(bool silent, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);

        // failing, the dialog still opens: the player sees the services not answering when choosing
        if (silent ? !CanCall(Place + "/SignIn") : !IsActive)
        {
            Answer(completion, false);
            return;
        }

        if (signedIn is not null)
        {
            Answer(completion, true);
            return;
        }

        if (silent)
        {
            ProfileRecord? last = state.signedIn is null ? null : FindProfile(state.signedIn);
            if (last is null)
            {
                Answer(completion, false);
                return;
            }

            // the user is set when the answer arrives, as it would be with a remote service
            dispatcher.Post(_ =>
            {
                bool ok = signedIn is not null || (FindProfile(last.id) is not null && !FailCalls);
                if (ok && signedIn is null)
                {
                    SetSignedIn(last);
                }

                completion(ok);
            }, true, ResponseFrames);
            return;
        }

        if (pendingInteractive is not null)
        {
            // one dialog at a time: the second request is refused, the first goes on
            Answer(completion, false);
            return;
        }

        pendingInteractive = completion;
        screens.ShowSignIn();
    }

    public void SignOut()
    {
        if (signedIn is null)
        {
            return;
        }

        state.signedIn = null;
        if (!WriteNow(out string problem))
        {
            // still signed out for this run; the next start may sign the player in silently once more
            Log.Error(Place + "/SignOut", "The sign-out could not be written: " + problem);
            state.signedIn = null;
        }

        screens.Close();
        SetSignedIn(null);
    }

    public void IncrementAchievement(string achievementId, int steps, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (!CanRecord(Place + "/IncrementAchievement") || signedIn is null || steps < 0)
        {
            Answer(completion, false);
            return;
        }

        AchievementDefinition? definition = configuration!.FindAchievement(achievementId);
        if (definition is not { IsIncremental: true })
        {
            Log.Info(Place + "/IncrementAchievement", "\"" + achievementId + "\" is not an incremental achievement of the catalogue.");
            Answer(completion, false);
            return;
        }

        AchievementRecord record = RecordOf(signedIn, achievementId);
        record.steps = (int)Math.Min(definition.TotalSteps, (long)record.steps + steps);
        record.unlocked |= record.steps >= definition.TotalSteps;
        Record(completion);
    }

    public void UnlockAchievement(string achievementId, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (!CanRecord(Place + "/UnlockAchievement") || signedIn is null)
        {
            Answer(completion, false);
            return;
        }

        AchievementDefinition? definition = configuration!.FindAchievement(achievementId);
        if (definition is null)
        {
            Log.Info(Place + "/UnlockAchievement", "\"" + achievementId + "\" is not in the catalogue.");
            Answer(completion, false);
            return;
        }

        if (FindRecord(signedIn, achievementId) is { unlocked: true })
        {
            Answer(completion, true);
            return;
        }

        AchievementRecord record = RecordOf(signedIn, achievementId);
        record.unlocked = true;
        record.steps = definition.TotalSteps;
        Record(completion);
    }

    public void ReportScore(long score, string leaderboardId, Action<bool> completion)
    {
        ArgumentNullException.ThrowIfNull(completion);
        if (!CanRecord(Place + "/ReportScore") || signedIn is null)
        {
            Answer(completion, false);
            return;
        }

        if (configuration!.FindLeaderboard(leaderboardId) is null)
        {
            Log.Info(Place + "/ReportScore", "\"" + leaderboardId + "\" is not a leaderboard of the configuration.");
            Answer(completion, false);
            return;
        }

        ScoreRecord? record = null;
        foreach (ScoreRecord r in signedIn.scores)
        {
            if (r.leaderboard == leaderboardId)
            {
                record = r;
            }
        }

        if (record is not null && record.score >= score)
        {
            // the board keeps the best; a lower score arrived all the same
            Answer(completion, true);
            return;
        }

        if (record is null)
        {
            record = new ScoreRecord { leaderboard = leaderboardId };
            signedIn.scores.Add(record);
        }

        record.score = score;
        Record(completion);
    }

    public void ShowAchievements()
    {
        if (signedIn is not null && IsActive)
        {
            screens.ShowAchievements();
        }
    }

    public void ShowLeaderboards()
    {
        if (signedIn is not null && IsActive)
        {
            screens.ShowLeaderboards();
        }
    }

    /// <summary>The signed-in player's progress with every achievement of the catalogue, in catalogue order;
    /// empty while signed out.</summary>
    public IReadOnlyList<AchievementProgress> AchievementsOfSignedIn()
    {
        if (signedIn is null || configuration is null)
        {
            return Array.Empty<AchievementProgress>();
        }

        var list = new AchievementProgress[configuration.Achievements.Count];
        for (int i = 0; i < list.Length; i++)
        {
            AchievementDefinition d = configuration.Achievements[i];
            AchievementRecord? r = FindRecord(signedIn, d.Id);
            list[i] = new AchievementProgress(d, r?.steps ?? 0, r?.unlocked ?? false);
        }

        return list;
    }

    /// <summary>The best score of every profile of this data folder that has one on the board, best first
    /// (equal scores in the order the profiles were made).</summary>
    public IReadOnlyList<LeaderboardEntry> Leaderboard(string leaderboardId)
    {
        var rows = new List<(string Id, string Name, long Score, int Order)>();
        for (int i = 0; i < state.profiles.Count; i++)
        {
            foreach (ScoreRecord s in state.profiles[i].scores)
            {
                if (s.leaderboard == leaderboardId)
                {
                    rows.Add((state.profiles[i].id, state.profiles[i].name, s.score, i));
                }
            }
        }

        // the players of other machines who share a store: each once, at their best
        if (SharedScores?.Invoke(leaderboardId) is { } shared)
        {
            foreach ((string id, string name, long score) in shared)
            {
                int at = rows.FindIndex(r => r.Id == id);
                if (at < 0)
                {
                    rows.Add((id, name, score, int.MaxValue));
                }
                else if (rows[at].Score < score)
                {
                    rows[at] = rows[at] with { Score = score };
                }
            }
        }

        rows.Sort((a, b) => a.Score != b.Score ? b.Score.CompareTo(a.Score) : a.Order != b.Order ? a.Order.CompareTo(b.Order) : string.CompareOrdinal(a.Name, b.Name));
        var list = new LeaderboardEntry[rows.Count];
        for (int i = 0; i < list.Length; i++)
        {
            list[i] = new LeaderboardEntry(i + 1, rows[i].Id, rows[i].Name, rows[i].Score, signedIn is not null && rows[i].Id == signedIn.id);
        }

        return list;
    }

    /// <summary>Best scores from beyond this data folder (a leaderboard shared through a store), by board:
    /// profile id, name and score. They join the board's rows; a profile of this folder keeps its better score.</summary>
    public Func<string, IReadOnlyList<(string ProfileId, string Name, long Score)>?>? SharedScores { get; set; }

    /// <summary>The dialog's answer: sign in as <paramref name="name"/> (made when new). False with a readable
    /// <paramref name="problem"/>, and the dialog stays, when the name cannot be used.</summary>
    internal bool CompleteInteractive(string name, out string problem)
    {
        if (FailCalls)
        {
            problem = NotAnswering;
            return false;
        }

        if (!SignInAs(name, out problem))
        {
            return false;
        }

        FinishInteractive(true);
        return true;
    }

    /// <summary>The dialog was closed without a choice (or taken away with the scene).</summary>
    internal void CancelInteractive() => FinishInteractive(false);

    private void FinishInteractive(bool success)
    {
        Action<bool>? completion = pendingInteractive;
        pendingInteractive = null;
        if (completion is not null)
        {
            Answer(completion, success);
        }
    }

    private bool CanCall(string place)
    {
        if (!IsActive)
        {
            Log.Info(place, "The client is not initialised and active.");
            return false;
        }

        if (FailCalls)
        {
            Log.Dev(place, "Failing the call, as asked.");
            return false;
        }

        return true;
    }

    /// <summary>A call that changes the records may be made: the client answers and the file can be written.</summary>
    private bool CanRecord(string place)
    {
        if (!CanCall(place))
        {
            return false;
        }

        if (writesBlocked is not null)
        {
            Log.Error(place, writesBlocked);
            return false;
        }

        return true;
    }

    private void Answer(Action<bool> completion, bool success) => dispatcher.Post(completion, success, ResponseFrames);

    private void SetSignedIn(ProfileRecord? profile)
    {
        if (signedIn == profile)
        {
            return;
        }

        signedIn = profile;
        SignedInChanged?.Invoke();
    }

    private ProfileRecord? FindProfile(string id)
    {
        foreach (ProfileRecord p in state.profiles)
        {
            if (p.id == id)
            {
                return p;
            }
        }

        return null;
    }

    private static AchievementRecord? FindRecord(ProfileRecord profile, string id)
    {
        foreach (AchievementRecord r in profile.achievements)
        {
            if (r.id == id)
            {
                return r;
            }
        }

        return null;
    }

    private static AchievementRecord RecordOf(ProfileRecord profile, string id)
    {
        AchievementRecord? record = FindRecord(profile, id);
        if (record is null)
        {
            record = new AchievementRecord { id = id };
            profile.achievements.Add(record);
        }

        return record;
    }

    /// <summary>
    /// A change is in memory; its completion waits for the file. Changes that come close together go into
    /// one write, at most one every <see cref="WriteIntervalFrames"/> frames, made off the main thread; the
    /// completions of a write all run <see cref="ResponseFrames"/> frames after it started, whenever the disk
    /// was done, so a seeded run repeats exactly. A write that fails undoes every change since the last good
    /// one, and all their completions get false, so that nothing answered as lost is kept and counted twice
    /// when the game sends it again.
    /// </summary>
    private void Record(Action<bool> completion)
    {
        awaiting.Add(completion);
        SchedulePump();
    }

    private long Now => dispatcher.Engine is null ? 0 : dispatcher.Engine.Time.FrameCount;

    private void SchedulePump()
    {
        if (pumpScheduled)
        {
            return;
        }

        pumpScheduled = true;
        long now = Now;
        long due = Math.Max(now + 1, lastWriteFrame + WriteIntervalFrames);
        dispatcher.Post(pump, (int)Math.Min(int.MaxValue, due - now));
    }

    private void Pump()
    {
        pumpScheduled = false;
        if (write is not null)
        {
            FinishWrite();
        }

        if (awaiting.Count == 0)
        {
            return;
        }

        if (Now < lastWriteFrame + WriteIntervalFrames)
        {
            SchedulePump();
            return;
        }

        string text = JsonFile.Serialize(state);
        string path = StateFilePath;
        writingText = text;
        writing.AddRange(awaiting);
        awaiting.Clear();
        lastWriteFrame = Now;
        write = Task.Run(() => AtomicFile.WriteAllText(path, text));
        // the write's answers come ResponseFrames after the call: one frame went into starting it
        pumpScheduled = true;
        dispatcher.Post(pump, Math.Max(1, ResponseFrames - 1));
    }

    /// <summary>Waits for the write under way (it is done by now, as a rule) and answers its calls.</summary>
    private void FinishWrite()
    {
        Task running = write!;
        write = null;
        string? problem = null;
        try
        {
            running.Wait();
        }
        catch (AggregateException e)
        {
            problem = "The game-services file " + StateFilePath + " could not be written: " + (e.InnerException ?? e).Message;
        }

        if (problem is null)
        {
            durableText = writingText;
            Deliver(writing, true);
        }
        else
        {
            Log.Error(Place + "/Write", problem);
            Revert();
            Deliver(writing, false);
            Complete(awaiting, false);
        }

        writingText = null;
    }

    /// <summary>Writes the whole state now (a sign-in or sign-out), with any changes still waiting; false with
    /// the reason, and everything since the last good write undone, when it fails.</summary>
    private bool WriteNow(out string problem)
    {
        if (write is not null)
        {
            FinishWrite();
        }

        if (writesBlocked is not null)
        {
            problem = writesBlocked;
            Revert();
            Complete(awaiting, false);
            return false;
        }

        string text = JsonFile.Serialize(state);
        try
        {
            AtomicFile.WriteAllText(StateFilePath, text);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = "The game-services file " + StateFilePath + " could not be written: " + e.Message;
            Revert();
            Complete(awaiting, false);
            return false;
        }

        problem = "";
        durableText = text;
        Complete(awaiting, true);
        return true;
    }

    /// <summary>Back to the state of the last good write (or of the file as loaded).</summary>
    private void Revert()
    {
        state = durableText is null ? new ServicesStateFile() : JsonFile.Deserialize<ServicesStateFile>(durableText);
        string? id = signedIn?.id;
        ProfileRecord? again = id is null ? null : FindProfile(id);
        signedIn = again;
        if (again is null && id is not null)
        {
            SignedInChanged?.Invoke();
        }
    }

    /// <summary>Runs each completion of the list now: this is the main thread, frames after the calls. One that
    /// throws is logged and the others still run; calls made from one wait for the next write.</summary>
    private void Deliver(List<Action<bool>> completions, bool success)
    {
        delivering.AddRange(completions);
        completions.Clear();
        for (int i = 0; i < delivering.Count; i++)
        {
            try
            {
                delivering[i](success);
            }
            catch (Exception e)
            {
                Log.Exception(Place + "/Deliver", e);
            }
        }

        delivering.Clear();
    }

    /// <summary>Each completion of the list runs a frame from now, on the main thread.</summary>
    private void Complete(List<Action<bool>> completions, bool success)
    {
        for (int i = 0; i < completions.Count; i++)
        {
            dispatcher.Post(completions[i], success, 1);
        }

        completions.Clear();
    }

    private void Load()
    {
        if (!File.Exists(StateFilePath))
        {
            return;
        }

        string? failure = null;
        try
        {
            ServicesStateFile loaded = JsonFile.Load<ServicesStateFile>(StateFilePath);
            failure = Check(loaded);
            if (failure is null)
            {
                state = loaded;
                durableText = JsonFile.Serialize(state);
                return;
            }
        }
        catch (JsonFileException e)
        {
            failure = e.Message;
        }

        KeepAside(failure);
    }

    /// <summary>Why a parsed file cannot be used, or null: every profile's id must be the one its name gives.</summary>
    private static string? Check(ServicesStateFile file)
    {
        if (file.profiles is null)
        {
            return "it has no profile list";
        }

        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (ProfileRecord? p in file.profiles)
        {
            if (p is null || p.achievements is null || p.scores is null || p.name is null
                || !ProfileNames.TryNormalise(p.name, out string name, out _) || name != p.name
                || p.id != ProfileNames.IdOf(name) || !seen.Add(p.id)
                || p.achievements.Contains(null!) || p.scores.Contains(null!))
            {
                return "a profile in it is not whole";
            }
        }

        return null;
    }

    private string? NewestCopyAside()
    {
        try
        {
            string? newest = null;
            string folder = Path.GetDirectoryName(StateFilePath) ?? ".";
            foreach (string copy in Directory.EnumerateFiles(folder, StateFileName + UnreadableSuffix + "*"))
            {
                if (!copy.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) && (newest is null || string.CompareOrdinal(copy, newest) > 0))
                {
                    newest = copy;
                }
            }

            return newest;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool SameBytes(string a, string b)
    {
        try
        {
            if (new FileInfo(a).Length != new FileInfo(b).Length)
            {
                return false;
            }

            using var first = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            using var second = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            return System.Security.Cryptography.SHA256.HashData(first).AsSpan().SequenceEqual(System.Security.Cryptography.SHA256.HashData(second));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // comparing failed: one copy too many is better than none
            return false;
        }
    }

    private void KeepAside(string failure)
    {
        if (NewestCopyAside() is { } kept && SameBytes(StateFilePath, kept))
        {
            // a start before this one kept it already and nothing was written since
            Log.Error(Place + "/Load", "The game-services file " + StateFilePath + " could not be read (" + failure + "); it is already kept as " +
                Path.GetFileName(kept) + "; starting with no profiles.");
            return;
        }

        string aside = StateFilePath + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Copy(StateFilePath, aside + AtomicFile.TemporarySuffix, overwrite: true);
            File.Move(aside + AtomicFile.TemporarySuffix, aside, overwrite: false);
            Log.Error(Place + "/Load", "The game-services file " + StateFilePath + " could not be read (" + failure + "); kept it as " +
                Path.GetFileName(aside) + " and started with no profiles.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            writesBlocked = "The game-services file " + StateFilePath + " could not be read (" + failure + ") nor kept aside (" + e.Message +
                "); it is left as it is and nothing is recorded this run.";
            Log.Error(Place + "/Load", writesBlocked);
        }
    }
}
