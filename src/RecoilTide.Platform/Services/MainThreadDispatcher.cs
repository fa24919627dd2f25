namespace RecoilTide.Platform.Services;

/// <summary>
/// Where the services' completions wait for the main thread. Anything may post, from any thread; the
/// frame loop runs what is due at the start of each frame, before Start and Update. A completion posted
/// during frame N runs at frame N + 1 at the earliest, so no caller ever sees its completion inside the
/// call, as with a remote service. One dispatcher serves every client of the application.
/// </summary>
public sealed class MainThreadDispatcher : EngineSystem
{
    private readonly object gate = new();
    private readonly List<Entry> pending = new(16);
    private readonly List<Entry> running = new(16);

    public override int Order => SystemOrder.Input + 1;

    /// <summary>Completions waiting for a later frame.</summary>
    public int PendingCount
    {
        get
        {
            lock (gate)
            {
                return pending.Count;
            }
        }
    }

    /// <summary>Runs <paramref name="completion"/>(<paramref name="success"/>) on the main thread at least
    /// <paramref name="delayFrames"/> (1 or more) frames from now.</summary>
    public void Post(Action<bool> completion, bool success, int delayFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(completion);
        Add(new Entry(completion, null, success, DueFrame(delayFrames)));
    }

    /// <summary>Runs <paramref name="action"/> on the main thread at least <paramref name="delayFrames"/> frames from now.</summary>
    public void Post(Action action, int delayFrames = 1)
    {
        ArgumentNullException.ThrowIfNull(action);
        Add(new Entry(null, action, false, DueFrame(delayFrames)));
    }

    protected internal override void OnFrameStart() => RunDue(Engine.Time.FrameCount);

    /// <summary>Runs every completion due by <paramref name="frame"/>, in the order they were posted. A
    /// completion that throws is logged and the others still run; what they post waits for a later frame.</summary>
    internal void RunDue(long frame)
    {
        lock (gate)
        {
            int kept = 0;
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].DueFrame <= frame)
                {
                    running.Add(pending[i]);
                }
                else
                {
                    pending[kept++] = pending[i];
                }
            }

            pending.RemoveRange(kept, pending.Count - kept);
        }

        for (int i = 0; i < running.Count; i++)
        {
            Entry e = running[i];
            try
            {
                if (e.WithFlag is not null)
                {
                    e.WithFlag(e.Success);
                }
                else
                {
                    e.Plain!();
                }
            }
            catch (Exception ex)
            {
                Log.Exception("MainThreadDispatcher/RunDue", ex);
            }
        }

        running.Clear();
    }

    private long DueFrame(int delayFrames)
    {
        // before the engine is attached (or before the first frame) the next frame is frame 1
        long now = Engine is null ? 0 : Engine.Time.FrameCount;
        return now + Math.Max(1, delayFrames);
    }

    private void Add(Entry entry)
    {
        lock (gate)
        {
            pending.Add(entry);
        }
    }

    private readonly record struct Entry(Action<bool>? WithFlag, Action? Plain, bool Success, long DueFrame);
}
