using System.Numerics;
using RecoilTide.Persistence;
using RecoilTide.Platform.Services;

namespace RecoilTide.Progress;

/// <summary>
/// An achievement that watches one lifetime number and is earned when it reaches a threshold: it pays
/// its reward once and, when the player is signed in, unlocks itself at the game services, or, for one
/// the services count in steps, sends its progress as it grows. Whether it paid and whether the last
/// report arrived are kept in the save container's <c>achievementData</c> under the asset's name; a
/// report that did not arrive is sent again after the next sign-in.
/// </summary>
public abstract class Achievement<T> : AchievementBase, ISaveLoadSO
    where T : struct, IBinaryInteger<T>
{
    /// <summary>The length of every valid identifier at the game services.</summary>
    public const int IdLength = AchievementDefinition.IdLength;

    /// <summary>Paid when earned; may be none.</summary>
    public BaseReward? reward;

    /// <summary>The achievement's identifier at the game services; valid at exactly <see cref="IdLength"/> characters.</summary>
    public string GPGSID = string.Empty;

    /// <summary>The game services count this one in steps.</summary>
    public bool isIncrementalAchievement;

    /// <summary>The ordered list of assets this one belongs to; not read here.</summary>
    protected SOReferenceObject? referenceObject;

    /// <summary>The threshold was reached and the reward paid.</summary>
    protected bool rewarded;

    /// <summary>The last report to the game services succeeded.</summary>
    protected bool gpgsUploaded;

    /// <summary>Steps sent whose answer has not come yet: the next report counts from past them, so a
    /// change made before an answer never sends the same steps twice.</summary>
    private long stepsInFlight;

    /// <summary>Reports whose answers have come, kept for the next ones.</summary>
    private readonly Stack<PendingReport> freeReports = new();

    public override bool IsRewarded => rewarded;

    public override bool IsUploaded => gpgsUploaded;

    public override string RewardText => reward?.Text ?? string.Empty;

    /// <summary>The number watched; none means the achievement is never earned.</summary>
    protected abstract MonitoredVariable<T>? Watched { get; }

    /// <summary>The handler on <see cref="Watched"/>, the same object each time, so one removal takes it off.</summary>
    protected abstract Action<T> Listener { get; }

    /// <summary>The threshold's current value.</summary>
    protected abstract T ThresholdValue { get; }

    /// <summary>The watched value at the last report that arrived in this launch; 0 at each launch.</summary>
    protected abstract T LastUploaded { get; set; }

    /// <summary>Signed in, with an identifier the services can know.</summary>
    private bool IsReportable => GPGSID is { Length: IdLength } && GameServices.IsSignedIn;

    /// <summary>Puts (rewarded, uploaded) under the asset's name in <c>achievementData</c>.</summary>
    public void Save()
    {
        Dictionary<string, AchievementData>? saved = SaveData.saveGame.achievementData;
        if (saved is null)
        {
            return;
        }

        // the entry only this container holds takes the new flags, so a count that changes with every
        // bullet, or an achievement earned mid-round, makes no new record
        if (saved.TryGetValue(Name, out AchievementData? entry) && entry is not null)
        {
            entry.rewarded = rewarded;
            entry.gpgsUploaded = gpgsUploaded;
            return;
        }

        // the first entry comes from a record made with the asset, so an achievement earned mid-round
        // allocates nothing; a later container (a cloud copy taken, a deleted entry) gets a new one
        AchievementData record = spareRecord ?? new AchievementData(rewarded, gpgsUploaded);
        spareRecord = null;
        record.rewarded = rewarded;
        record.gpgsUploaded = gpgsUploaded;
        saved[Name] = record;
    }

    /// <summary>The record the first <see cref="Save"/> into a container without this entry puts there.</summary>
    private AchievementData? spareRecord = new(false, false);

    /// <summary>Takes both flags from the container; without an entry both are false.</summary>
    public virtual void Load()
    {
        AchievementData? entry = null;
        SaveData.saveGame.achievementData?.TryGetValue(Name, out entry);
        rewarded = entry?.rewarded ?? false;
        gpgsUploaded = entry?.gpgsUploaded ?? false;

        // saved as arrived, the last report left the services at the saved value (any change after it
        // would have been saved as not arrived): the steps count on from there. Counting from 0 instead
        // would send the whole value again at every launch, and the services, which add up the steps,
        // would unlock the achievement long before its threshold
        if (isIncrementalAchievement && gpgsUploaded && Watched is { } watched)
        {
            LastUploaded = watched.Value;
        }
    }

    /// <summary>Removes the entry from the container; the flags in memory stay.</summary>
    public void Delete() => SaveData.saveGame.achievementData?.Remove(Name);

    /// <summary>After a sign-in: sends again the report that has not arrived.</summary>
    public abstract void CheckIfUploaded();

    protected override void OnEnable()
    {
        if (Watched is { } watched && !rewarded)
        {
            // exactly once, however often the asset is enabled
            watched.onValueChange -= Listener;
            watched.onValueChange += Listener;
        }
    }

    protected override void OnDisable()
    {
        if (Watched is { } watched)
        {
            watched.onValueChange -= Listener;
        }
    }

    /// <summary>Listens to the watched number unless already rewarded (a second add is no second listener).</summary>
    protected void ListenUnlessRewarded()
    {
        if (!rewarded && Watched is { } watched)
        {
            watched.onValueChange += Listener;
        }
    }

    /// <summary>The watched number changed to <paramref name="value"/>.</summary>
    protected void OnValueChanged(T value)
    {
        gpgsUploaded = false;
        bool reportable = IsReportable;
        if (isIncrementalAchievement && (!rewarded || LastUploaded < ThresholdValue) && reportable)
        {
            SendIncrement(value);
        }

        if (value >= ThresholdValue && !rewarded)
        {
            if (!isIncrementalAchievement && reportable)
            {
                GameServices.Client!.UnlockAchievement(GPGSID, PendingReport.Take(this, steps: 0));
            }

            rewarded = true;

            // told before the reward is paid, so that one its Gears earn in turn is told after it
            RaiseEarned(this);
            reward?.Trigger();
            if (Watched is { } watched)
            {
                watched.onValueChange -= Listener;
            }
        }

        Save();
    }

    /// <summary>The report that did not arrive, sent again: the whole progress since the last one that
    /// did for an achievement counted in steps, the unlock for one already rewarded.</summary>
    protected void SendPendingReport()
    {
        if (gpgsUploaded || !IsReportable)
        {
            return;
        }

        if (isIncrementalAchievement)
        {
            SendIncrement(Watched is { } watched ? watched.Value : T.Zero);
        }
        else if (rewarded)
        {
            GameServices.Client!.UnlockAchievement(GPGSID, PendingReport.Take(this, steps: 0));
        }
    }

    /// <summary>
    /// The steps from the last report that arrived up to <paramref name="value"/>, as the services count
    /// them: nothing when the value has not grown, and a difference past the largest count they take
    /// sends that largest count (more than any achievement has steps), never its wrapped-round low bits,
    /// which could be negative.
    /// </summary>
    internal static int StepsBetween(T value, T lastUploaded)
    {
        if (value <= lastUploaded)
        {
            return 0;
        }

        T difference = value - lastUploaded;
        return difference > T.CreateTruncating(int.MaxValue) ? int.MaxValue : int.CreateTruncating(difference);
    }

    private void SendIncrement(T value)
    {
        int steps = StepsBetween(value, SentUpTo);
        if (steps > 0)
        {
            stepsInFlight += steps;
            GameServices.Client!.IncrementAchievement(GPGSID, steps, PendingReport.Take(this, steps));
        }
    }

    /// <summary>The value the services will have counted to once every report on its way arrives (never
    /// past the watched value: each report sends at most the difference up to it).</summary>
    private T SentUpTo => LastUploaded + T.CreateTruncating(stepsInFlight);

    private void Completed(bool success, int steps)
    {
        if (steps == 0)
        {
            // an unlock: nothing counted in steps rides on it
            gpgsUploaded = success;
            return;
        }

        // each answer settles its own steps, in whatever order the answers come; a failed report's
        // steps go again with the next change or sign-in
        stepsInFlight -= steps;
        if (success)
        {
            LastUploaded += T.CreateTruncating(steps);
        }

        // arrived means the services hold the whole count (or enough of it to have unlocked), not just
        // that this one answer was good: a failed report before it still has to go again
        T counted = Watched is { } watched ? watched.Value : LastUploaded;
        gpgsUploaded = success && stepsInFlight == 0 && (LastUploaded >= counted || LastUploaded >= ThresholdValue);
    }

    /// <summary>
    /// One report on its way, with what its completion needs. Reports are kept for reuse with their
    /// completion delegate made once, so that a report sent mid-round allocates nothing after the first
    /// few; each is handed back when its answer comes, in whatever order the answers come. Each
    /// achievement keeps its own: a list shared by every achievement of a kind would be shared by every
    /// game in the process too, each on its own thread.
    /// </summary>
    private sealed class PendingReport
    {
        private readonly Action<bool> done;
        private Achievement<T>? owner;
        private int steps;

        private PendingReport() => done = Done;

        /// <summary>A report of <paramref name="steps"/> steps, or of an unlock when 0.</summary>
        public static Action<bool> Take(Achievement<T> owner, int steps)
        {
            Stack<PendingReport> free = owner.freeReports;
            PendingReport report = free.Count > 0 ? free.Pop() : new PendingReport();
            report.owner = owner;
            report.steps = steps;
            return report.done;
        }

        private void Done(bool success)
        {
            Achievement<T>? achievement = owner;
            if (achievement is null)
            {
                // answered twice: the first answer counted
                return;
            }

            owner = null;
            int settled = steps;
            achievement.freeReports.Push(this);
            achievement.Completed(success, settled);
        }
    }
}
