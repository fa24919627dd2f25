/*
 * Checks coroutines and timed invocations: when each kind of wait resumes, how routines nest, fail
 * and stop, and when repeated calls fall due. A routine runs at once up to its first yield when
 * started, and the scene's Step or RunFor then drives it frame by frame. Most tests use local
 * iterators that write to captured counters or lists, so the expected numbers include that first
 * run. The last test uses a hand-written iterator instead, since it measures allocation and needs
 * to run the same object repeatedly.
 */
using System.Collections;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class RoutineTests
{
    [Theory]
    [InlineData(1f / 300f, 0.5f, 150)]
    [InlineData(1f / 60f, 0.5f, 30)]
    [InlineData(1f / 300f, 0.01f, 3)]
    [InlineData(0.3f, 0.5f, 2)]
    [InlineData(1f / 300f, 0f, 1)]
    public void A_wait_in_seconds_resumes_on_the_first_frame_at_or_after_it(float frame, float wait, int expectedFrames)
    {
        using var scene = new TestScene(frame);
        var owner = scene.Add<SpyComponent>();
        scene.Step();
        int startFrame = scene.Engine.Time.FrameCount;
        // If the routine never resumes, -1 minus the start frame is negative and cannot match an
        // expected count.
        int resumedFrame = -1;
        owner.StartCoroutine(Wait());

        // The extra frames let a late resumption show its real frame count.
        scene.Step(expectedFrames + 5);

        // At 0.3 s a frame, a wait of 0.5 s ends on the second frame, at 0.6 s. A wait of zero
        // still takes one frame, and 0.01 s at 1/300 s must take three, not four through rounding.
        Assert.Equal(expectedFrames, resumedFrame - startFrame);

        IEnumerator Wait()
        {
            yield return new WaitForSeconds(wait);
            resumedFrame = scene.Engine.Time.FrameCount;
        }
    }

    [Fact]
    public void Each_kind_of_wait_resumes_at_its_place_in_the_frame()
    {
        using var scene = new TestScene(1f / 60f);
        var journal = new List<string>();
        var owner = scene.Create().AddComponent(new SpyComponent(journal, "c"));
        scene.Host.Draw = () => journal.Add("draw");
        // This frame uses up Start, which would otherwise appear in the expected order.
        scene.Step();
        journal.Clear();

        owner.StartCoroutine(Steps());
        Assert.Equal(["started"], journal);
        scene.Step(2);

        // each frame of 1/60 s holds two physics steps of 1/120 s
        Assert.Equal(
        [
            "started",
            "c.FixedUpdate", "c.FixedUpdate", "c.Update", "next frame", "c.LateUpdate", "draw", "end of frame",
            "c.FixedUpdate", "after fixed step", "c.FixedUpdate", "c.Update", "c.LateUpdate", "draw",
        ], journal);

        IEnumerator Steps()
        {
            journal.Add("started");
            yield return null;
            journal.Add("next frame");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end of frame");
            // This wait begins at the end of a frame, after its physics steps, so it resumes after
            // the first physics step of the next frame, between the two FixedUpdate entries.
            yield return WaitForFixedUpdate.Instance;
            journal.Add("after fixed step");
        }
    }

    [Fact]
    public void Routines_nest_and_wait_for_one_another()
    {
        using var scene = new TestScene();
        var owner = scene.Add<SpyComponent>();
        var log = new List<string>();
        Coroutine inner = owner.StartCoroutine(Inner("other", 2));
        owner.StartCoroutine(Outer());

        scene.Step(10);

        // The first three entries are written before any frame, as both routines and the nested
        // one run to their first yield. Frame one adds "other 1" and "nested 1". The nested
        // iterator then runs out and Outer continues, and by that time the other routine needs no
        // further entries of its own.
        Assert.Equal(["other 0", "outer", "nested 0", "other 1", "nested 1", "after nested", "after other"], log);

        IEnumerator Outer()
        {
            log.Add("outer");
            // Yielding an iterator runs it as a nested routine, whereas yielding the handle below
            // only waits for a routine that is already running.
            yield return Inner("nested", 2);
            log.Add("after nested");
            yield return inner;
            log.Add("after other");
        }

        IEnumerator Inner(string name, int frames)
        {
            for (int i = 0; i < frames; i++)
            {
                log.Add(name + " " + i);
                yield return null;
            }
        }
    }

    [Fact]
    public void An_exception_ends_only_its_own_routine_and_is_logged_with_its_place()
    {
        using var scene = new TestScene();
        var owner = scene.Add<SpyComponent>();
        int healthy = 0;
        Coroutine faulty = owner.StartCoroutine(Faulty());
        owner.StartCoroutine(Healthy());

        scene.Step(5);

        Assert.True(faulty.IsDone);
        // One count comes from starting and five from the frames. The faulty routine was started
        // first, so its exception did not cost the healthy one a turn.
        Assert.Equal(6, healthy);
        string error = Assert.Single(scene.LogSink.Errors);
        Assert.StartsWith("SpyComponent/Faulty: InvalidOperationException: the routine failed", error);

        IEnumerator Faulty()
        {
            yield return null;
            throw new InvalidOperationException("the routine failed");
        }

        IEnumerator Healthy()
        {
            while (true)
            {
                healthy++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_condition_that_throws_ends_its_routine_and_leaves_the_frame_running()
    {
        using var scene = new TestScene();
        var owner = scene.Add<SpyComponent>();
        bool resumed = false;
        Coroutine waiting = owner.StartCoroutine(WaitForBrokenCondition());

        scene.Step(3);

        Assert.True(waiting.IsDone);
        Assert.False(resumed);
        // The condition fails outside the routine's own body, and the component still gets its
        // Update in all three frames.
        Assert.Equal(3, owner.Updates);
        // A single error over three frames shows that the broken condition is not asked again.
        Assert.StartsWith("SpyComponent/WaitForBrokenCondition: InvalidOperationException", Assert.Single(scene.LogSink.Errors));

        IEnumerator WaitForBrokenCondition()
        {
            yield return new WaitUntil(() => throw new InvalidOperationException("no condition"));
            resumed = true;
        }
    }

    [Fact]
    public void Stopped_routines_and_routines_of_destroyed_objects_never_resume()
    {
        using var scene = new TestScene();
        var first = scene.Add<SpyComponent>("first");
        var second = scene.Add<SpyComponent>("second");
        int ticks = 0;
        Coroutine stopped = first.StartCoroutine(Count());
        first.StartCoroutine(Count());
        second.StartCoroutine(Count());
        Assert.Equal(3, ticks);

        first.StopCoroutine(stopped);
        scene.Step();
        Assert.True(stopped.IsDone);
        // Three ticks came from starting, and the two routines left add one each.
        Assert.Equal(5, ticks);

        first.StopAllCoroutines();
        // Called between frames, so the object lives until the end of the next one and its routine
        // ticks once more, from 5 to 6.
        second.Destroy(second.GameObject);
        scene.Step();
        scene.Step();

        // the second object's routine still ran in the frame it was destroyed in
        Assert.Equal(6, ticks);
        Assert.Equal(0, scene.Engine.Routines.Count);

        IEnumerator Count()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
    }

    [Fact]
    public void A_routine_cannot_start_on_an_inactive_object()
    {
        using var scene = new TestScene();
        GameObject asleep = scene.Create("asleep", active: false);
        var owner = asleep.AddComponent<SpyComponent>();
        bool ran = false;

        Coroutine routine = owner.StartCoroutine(Run());

        Assert.False(ran);
        // The caller still gets a handle, already done, so it can be queried without a null check.
        Assert.True(routine.IsDone);
        Assert.Contains("asleep", Assert.Single(scene.LogSink.Errors));

        IEnumerator Run()
        {
            ran = true;
            yield break;
        }
    }

    [Theory]
    // frame duration, delay, interval, seconds run: calls land on the first frames at or after 1.0, 1.5, 2.0, ...
    [InlineData(1f / 300f, 1f, 0.5f, 3.0, new[] { 1.0, 1.5, 2.0, 2.5, 3.0 })]
    [InlineData(0.2f, 1f, 0.5f, 3.0, new[] { 1.0, 1.6, 2.0, 2.6, 3.0 })]
    [InlineData(1f / 60f, 0f, 0.25f, 1.0, new[] { 1 / 60.0, 0.25, 0.5, 0.75, 1.0 })]
    public void A_repeating_invocation_comes_first_after_its_delay_then_at_its_interval_without_drift(
        float frame, float delay, float interval, double seconds, double[] expected)
    {
        using var scene = new TestScene(frame);
        var owner = scene.Add<SpyComponent>();
        var times = new List<double>();
        owner.InvokeRepeating(() => times.Add(scene.Engine.Time.Time), delay, interval);

        // The small surplus keeps rounding in the summed frame times from cutting off a call due
        // exactly at the end.
        scene.RunFor(seconds + 1e-4);

        Assert.Equal(expected.Length, times.Count);
        for (int i = 0; i < expected.Length; i++)
        {
            // With frames of 0.2 s the call due at 1.5 lands at 1.6, yet the next comes at 2.0 and
            // not 2.1. Due times therefore follow the schedule, not the previous call.
            Assert.Equal(expected[i], times[i], 4);
        }
    }

    [Fact]
    public void Invocations_run_once_or_until_cancelled()
    {
        using var scene = new TestScene();
        var owner = scene.Add<SpyComponent>();
        int once = 0;
        int repeated = 0;
        // The delegate is kept in a variable because IsInvoking and CancelInvoke are given it
        // again to find the invocation.
        Action repeat = () => repeated++;
        owner.Invoke(() => once++, 0.1f);
        owner.InvokeRepeating(repeat, 0f, 0.1f);
        Assert.True(owner.IsInvoking(repeat));

        scene.RunFor(0.35);
        owner.CancelInvoke(repeat);
        scene.RunFor(1);

        Assert.Equal(1, once);
        // With no delay the calls fall on the first frame and then at 0.1, 0.2 and 0.3 s, which
        // makes four within 0.35 s.
        Assert.Equal(4, repeated);
        Assert.False(owner.IsInvoking(repeat));
        Assert.Equal(0, scene.Engine.Invokes.Count);
    }

    [Fact]
    public void A_handle_made_ahead_runs_a_routine_again_and_again_without_allocating_but_a_running_one_is_not_taken_over()
    {
        using var scene = new TestScene(1f / 100f);
        var owner = scene.Add<Quiet>();
        // A frame runs before measuring, so that the component's first-frame work is not counted.
        scene.Step();
        var ticks = new Ticks(3);
        Coroutine handle = owner.PrepareCoroutine();
        Assert.True(handle.IsDone);

        // The counter covers this thread only, and everything up to the second reading must stay
        // free of allocation, the assertions included.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int run = 0; run < 3; run++)
        {
            ticks.Reset();
            Coroutine started = owner.StartCoroutine(ticks, handle);
            Assert.Same(handle, started);
            // Three ticks take the start and two frames, and the third frame ends the routine, so
            // five frames leave the handle free for the next run.
            scene.Step(5);
            Assert.True(handle.IsDone);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Equal(9, ticks.Total);

        // still running: the old routine goes on, the new one gets a handle of its own
        ticks.Reset();
        owner.StartCoroutine(ticks, handle);
        var other = new Ticks(1);
        other.Reset();
        Coroutine second = owner.StartCoroutine(other, handle);
        Assert.NotSame(handle, second);
        scene.Step(5);
        // The first routine adds its three ticks to the nine from before, unharmed by the second
        // start, which ticks once under its own handle.
        Assert.Equal((12, 1), (ticks.Total, other.Total));

        // another component's ended handle is not borrowed either
        var stranger = scene.Add<Quiet>("stranger");
        // The handle has ended by now, so only its belonging to another component can rule it out.
        Assert.NotSame(handle, stranger.StartCoroutine(new Ticks(1), handle));
    }

    /// <summary>A component that does nothing itself (a spy's journal allocates).</summary>
    private sealed class Quiet : Component
    {
    }

    /// <summary>A routine that counts a number of frames, written out so it can be run again.</summary>
    private sealed class Ticks(int frames) : IEnumerator
    {
        /// <summary>
        /// Starts at zero, so Reset must be called before a run or MoveNext ends it at once.
        /// </summary>
        private int left;

        /// <summary>
        /// Reset leaves this alone, so it adds up over all runs.
        /// </summary>
        public int Total { get; private set; }

        /// <summary>
        /// Null makes the routine wait for the next frame, so each successful MoveNext stands for
        /// one frame.
        /// </summary>
        public object? Current => null;

        public bool MoveNext()
        {
            if (left == 0)
            {
                return false;
            }

            left--;
            Total++;
            return true;
        }

        public void Reset() => left = frames;
    }
}
