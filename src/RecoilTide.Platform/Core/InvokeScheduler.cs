/*
 * Keeps timed calls in one list, each tied to an owning component and due at an absolute engine
 * time. Run walks the list once per call, fires what is due, moves repeating entries on and drops
 * finished ones. Cancelling only marks an entry; marked entries are removed in bulk when no walk
 * is in progress, so actions may add or cancel calls while Run is walking.
 */
namespace RecoilTide.Platform;

/// <summary>Delayed and repeating calls of a component, run in the routine phase while its object is active.</summary>
public sealed class InvokeScheduler
{
    private readonly Engine engine;
    private readonly List<Entry> entries = new();
    private int walking;

    internal InvokeScheduler(Engine engine) => this.engine = engine;

    public int Count => entries.Count;

    internal void Add(Component owner, Action action, float delay, float interval)
    {
        if (!float.IsFinite(delay) || !float.IsFinite(interval))
        {
            // a NaN delay would never come due, and a NaN interval would fire every frame
            Log.Error(owner.GetType().Name + "/Invoke", "Delay " + delay + " or interval " + interval + " is not a number of seconds; the call is not scheduled");
            return;
        }

        // A negative delay counts as zero, and an interval of zero or less makes a one-shot call.
        entries.Add(new Entry(owner, action, engine.Time.Time + MathF.Max(0f, delay), interval, engine.Time.FrameCount));
    }

    internal void Cancel(Component owner, Action? action)
    {
        for (int i = 0; i < entries.Count; i++)
        {
            Entry e = entries[i];
            // Delegates compare by target and method, so a new delegate for the same method still
            // matches.
            if (e.Owner == owner && (action is null || e.Action == action))
            {
                e.Cancelled = true;
            }
        }

        // Removing during a walk would shift the indexes Run is using; Run sweeps the marked
        // entries itself.
        if (walking == 0)
        {
            entries.RemoveAll(static e => e.Cancelled);
        }
    }

    internal bool IsInvoking(Component owner, Action action)
    {
        foreach (Entry e in entries)
        {
            if (!e.Cancelled && e.Owner == owner && e.Action == action)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Deactivating an object ends its invocations, as it ends its routines.</summary>
    internal void CancelAll(Component owner) => Cancel(owner, null);

    internal void Clear() => entries.Clear();

    internal void Run()
    {
        if (entries.Count == 0)
        {
            return;
        }

        double now = engine.Time.Time;
        int frame = engine.Time.FrameCount;
        walking++;
        // Entries added by actions land past this count and wait for a later frame.
        int count = entries.Count;
        for (int i = 0; i < count; i++)
        {
            Entry e = entries[i];
            // The small tolerance lets a call fire when rounding leaves the clock just short of
            // its due time.
            if (e.Cancelled || e.AddedFrame >= frame || now + 1e-6 < e.Next)
            {
                continue;
            }

            if (!e.Owner.GameObject.ActiveInHierarchy || e.Owner.IsDestroyed)
            {
                e.Cancelled = true;
                continue;
            }

            if (e.Interval > 0f)
            {
                e.Next += e.Interval;
                // With interval 1 and due time 5, running at 5.2 gives 6, but running at 8.5 gives
                // 9.5.
                if (e.Next + 1e-6 <= now)
                {
                    // after a stall, skip missed calls rather than firing a burst
                    e.Next = now + e.Interval;
                }
            }
            else
            {
                // Marked before the action runs, so IsInvoking is already false inside it and the
                // action can schedule itself again.
                e.Cancelled = true;
            }

            try
            {
                e.Action();
            }
            catch (Exception ex)
            {
                Log.Exception(e.Owner.GetType().Name + "/Invoke", ex);
            }
        }

        walking--;
        entries.RemoveAll(static e => e.Cancelled);
    }

    private sealed class Entry(Component owner, Action action, double next, float interval, int addedFrame)
    {
        public Component Owner { get; } = owner;

        public Action Action { get; } = action;

        public double Next { get; set; } = next;

        public float Interval { get; } = interval;

        public int AddedFrame { get; } = addedFrame;

        public bool Cancelled { get; set; }
    }
}
