using System.Collections;

namespace RecoilTide.Platform;

/// <summary>
/// Runs timed routines. A routine steps at once when started, then in the frame's routine phase when
/// its wait is over, or after drawing for end-of-frame waits. An exception ends that routine alone.
/// </summary>
public sealed class RoutineScheduler
{
    private readonly Engine engine;
    // sized ahead: the first routine started in play (a death) must not grow them
    private const int Capacity = 16;
    private readonly List<Coroutine> frameRoutines = new(Capacity);
    private readonly List<Coroutine> endOfFrame = new(Capacity);
    private readonly List<Coroutine> endOfFrameWalk = new(Capacity);
    private readonly List<Coroutine> fixedRoutines = new(Capacity);
    private readonly List<Coroutine> fixedWalk = new(Capacity);
    private readonly List<Coroutine> added = new(Capacity);

    internal RoutineScheduler(Engine engine) => this.engine = engine;

    /// <summary>Routines waiting, for tests and the headless summary.</summary>
    public int Count => frameRoutines.Count + endOfFrame.Count + fixedRoutines.Count + added.Count;

    internal Coroutine Start(Component owner, IEnumerator routine, Coroutine? ended = null)
    {
        ArgumentNullException.ThrowIfNull(routine);
        Coroutine co = Reusable(owner, ended) ?? new Coroutine(owner);
        if (!owner.GameObject.ActiveInHierarchy || owner.IsDestroyed)
        {
            Log.Error("Coroutine/StartCoroutine", "Coroutine couldn't be started because the game object '" + owner.GameObject.Name + "' is inactive!");
            co.IsDone = true;
            return co;
        }

        (owner.Routines ??= new List<Coroutine>(2)).Add(co);
        co.Stack.Push(routine);
        Advance(co);
        return co;
    }

    /// <summary>
    /// An ended handle of the same owner that no list of the scheduler holds any more, made ready to
    /// run again; null where it is still running, still listed or another's.
    /// </summary>
    private static Coroutine? Reusable(Component owner, Coroutine? ended)
    {
        // a routine stopped while it waited for the end of the frame or a fixed step stays in that
        // walk until the walk has skipped it, and keeps its wait: it gets a new handle
        if (ended is null || !ended.IsDone || ended.Listed || ended.Waiting is not null || !ReferenceEquals(ended.Owner, owner))
        {
            return null;
        }

        ended.IsDone = false;
        ended.ResumeAt = 0;
        ended.ScheduledFrame = 0;
        ended.Stack.Clear();
        return ended;
    }

    internal static void Stop(Coroutine co)
    {
        if (co.IsDone)
        {
            return;
        }

        Finish(co);
    }

    internal static void StopAll(Component owner)
    {
        List<Coroutine>? list = owner.Routines;
        if (list is null)
        {
            return;
        }

        for (int i = list.Count - 1; i >= 0; i--)
        {
            Coroutine co = list[i];
            co.IsDone = true;
            co.Stack.Clear();
        }

        list.Clear();
    }

    internal void Clear()
    {
        EndAll(frameRoutines);
        EndAll(endOfFrame);
        EndAll(fixedRoutines);
        EndAll(added);
    }

    private static void EndAll(List<Coroutine> list)
    {
        for (int i = 0; i < list.Count; i++)
        {
            Coroutine co = list[i];
            co.IsDone = true;
            co.Listed = false;
            co.Stack.Clear();
            co.Owner.Routines?.Clear();
        }

        list.Clear();
    }

    /// <summary>The routine phase of a frame: resumes every routine whose wait is over.</summary>
    internal void RunFramePhase()
    {
        double now = engine.Time.Time;
        int frame = engine.Time.FrameCount;
        if (added.Count > 0)
        {
            frameRoutines.AddRange(added);
            added.Clear();
        }

        for (int i = 0; i < frameRoutines.Count; i++)
        {
            Coroutine co = frameRoutines[i];
            if (co.IsDone)
            {
                continue;
            }

            if (co.ScheduledFrame < frame && IsWaitOver(co, now))
            {
                co.Waiting = null;
                Advance(co);
            }
        }

        frameRoutines.RemoveAll(static c =>
        {
            if (c.IsDone || c.Waiting is WaitForEndOfFrame || c.Waiting is WaitForFixedUpdate)
            {
                c.Listed = false;
                return true;
            }

            return false;
        });
        frameRoutines.AddRange(added);
        added.Clear();
    }

    internal void RunFixedPhase()
    {
        if (fixedRoutines.Count == 0)
        {
            return;
        }

        fixedWalk.AddRange(fixedRoutines);
        fixedRoutines.Clear();
        for (int i = 0; i < fixedWalk.Count; i++)
        {
            Coroutine co = fixedWalk[i];
            if (!co.IsDone)
            {
                co.Waiting = null;
                Advance(co);
            }
        }

        fixedWalk.Clear();
    }

    /// <summary>After drawing: resumes the routines that waited for the end of the frame.</summary>
    internal void RunEndOfFramePhase()
    {
        if (endOfFrame.Count == 0)
        {
            return;
        }

        endOfFrameWalk.AddRange(endOfFrame);
        endOfFrame.Clear();
        for (int i = 0; i < endOfFrameWalk.Count; i++)
        {
            Coroutine co = endOfFrameWalk[i];
            if (!co.IsDone)
            {
                co.Waiting = null;
                Advance(co);
            }
        }

        endOfFrameWalk.Clear();
    }

    /// <summary>A wait of not-a-number or infinite seconds would never end: it is logged and waits one frame.</summary>
    private static double FiniteSeconds(float seconds, Coroutine co)
    {
        if (float.IsFinite(seconds))
        {
            return seconds;
        }

        Log.Error(co.Owner.GetType().Name + "/WaitForSeconds", "A wait of " + seconds + " seconds never ends; waiting one frame instead");
        return 0;
    }

    private static bool IsWaitOver(Coroutine co, double now)
    {
        switch (co.Waiting)
        {
            case null:
                return true;
            case WaitForSeconds:
                // the tolerance absorbs float steps that sum to just under the wait
                return now + 1e-6 >= co.ResumeAt;
            case WaitUntil until:
                try
                {
                    return until.Condition();
                }
                catch (Exception e)
                {
                    // a faulty condition ends its routine, like a fault inside the routine itself
                    Log.Exception(co.Owner.GetType().Name + "/" + (co.Stack.Count > 0 ? DescribeRoutine(co.Stack.Peek()) : "WaitUntil"), e);
                    Finish(co);
                    return false;
                }

            case Coroutine other:
                return other.IsDone;
            default:
                return true;
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsDone && co.Stack.Count > 0)
        {
            IEnumerator top = co.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                Log.Exception(co.Owner.GetType().Name + "/" + DescribeRoutine(top), e);
                Finish(co);
                return;
            }

            if (co.IsDone)
            {
                return;
            }

            if (!more)
            {
                co.Stack.Pop();
                continue;
            }

            object? yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                co.Stack.Push(nested);
                continue;
            }

            Schedule(co, yielded);
            return;
        }

        if (!co.IsDone)
        {
            Finish(co);
        }
    }

    private void Schedule(Coroutine co, object? wait)
    {
        co.Waiting = wait;
        co.ScheduledFrame = engine.Time.FrameCount;
        switch (wait)
        {
            case WaitForSeconds seconds:
                co.ResumeAt = engine.Time.Time + FiniteSeconds(seconds.Seconds, co);
                break;
            case WaitForEndOfFrame:
                endOfFrame.Add(co);
                return;
            case WaitForFixedUpdate:
                fixedRoutines.Add(co);
                return;
        }

        // a routine already on the frame list stays there; new ones join after the current walk,
        // so a routine started this frame resumes from the next frame on
        if (!co.Listed)
        {
            co.Listed = true;
            added.Add(co);
        }
    }

    private static void Finish(Coroutine co)
    {
        co.IsDone = true;
        co.Stack.Clear();
        co.Owner.Routines?.Remove(co);
    }

    private static string DescribeRoutine(IEnumerator routine)
    {
        // compiler-made iterator types are named "<Method>d__N", or "<<Outer>g__Local|N_M>d" for local functions
        string name = routine.GetType().Name;
        int local = name.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int end = name.IndexOf('|', local);
            return end > local ? name[(local + 3)..end] : name;
        }

        int open = name.IndexOf('<');
        int close = name.IndexOf('>');
        return open >= 0 && close > open ? name[(open + 1)..close] : name;
    }
}
