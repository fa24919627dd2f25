/*
 * Checks when, in what order and on which thread MainThreadDispatcher runs posted completions. The
 * tests post from a component's Update, from outside a frame, from inside a completion and from
 * pool threads, then step the scene and compare what was heard so far.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Services;

namespace RecoilTide.Tests.Platform.Services;

public sealed class MainThreadDispatcherTests
{
    /// <summary>
    /// Posts made in frame 1 run in frame 2 by default, while delayFrames: 3 puts the late one in
    /// frame 4. Frame 3 therefore adds nothing.
    /// </summary>
    [Fact]
    public void A_completion_posted_during_a_frame_runs_at_the_start_of_a_later_frame_in_posting_order()
    {
        using var scene = new TestScene();
        MainThreadDispatcher dispatcher = scene.Engine.GetSystem<MainThreadDispatcher>();
        var heard = new List<string>();
        var poster = scene.Add<Poster>();
        poster.Post = () =>
        {
            dispatcher.Post(ok => heard.Add("first " + ok), true);
            dispatcher.Post(() => heard.Add("second"));
            dispatcher.Post(ok => heard.Add("late " + ok), false, delayFrames: 3);
        };

        scene.Step();
        Assert.Empty(heard);
        Assert.Equal(3, dispatcher.PendingCount);

        scene.Step();
        Assert.Equal(["first True", "second"], heard);
        scene.Step();
        Assert.Equal(2, heard.Count);
        scene.Step();
        Assert.Equal(["first True", "second", "late False"], heard);
        Assert.Equal(0, dispatcher.PendingCount);
    }

    /// <summary>
    /// The throwing completion is posted first, so hearing "ran" proves the queue went on after it.
    /// </summary>
    [Fact]
    public void A_completion_that_throws_is_logged_and_the_next_ones_still_run_and_what_a_completion_posts_waits_a_frame()
    {
        using var scene = new TestScene();
        MainThreadDispatcher dispatcher = scene.Engine.GetSystem<MainThreadDispatcher>();
        var heard = new List<string>();
        dispatcher.Post(() => throw new InvalidOperationException("boom"));
        dispatcher.Post(() =>
        {
            heard.Add("ran");
            dispatcher.Post(() => heard.Add("chained"));
        });

        scene.Step();
        Assert.Equal(["ran"], heard);
        Assert.Contains(scene.LogSink.Errors, l => l.Contains("MainThreadDispatcher/RunDue", StringComparison.Ordinal) && l.Contains("boom", StringComparison.Ordinal));
        scene.Step();
        Assert.Equal(["ran", "chained"], heard);
    }

    [Fact]
    public void Posts_from_other_threads_all_arrive_on_the_main_thread()
    {
        using var scene = new TestScene();
        MainThreadDispatcher dispatcher = scene.Engine.GetSystem<MainThreadDispatcher>();
        int mainThread = Environment.CurrentManagedThreadId;
        int count = 0;
        bool offThread = false;
        // Parallel.For returns once the 200 posts are made, so one step can run them. The plain
        // count++ is exact only if the completions run on a single thread.
        Parallel.For(0, 200, _ => dispatcher.Post(() =>
        {
            count++;
            offThread |= Environment.CurrentManagedThreadId != mainThread;
        }));

        scene.Step();
        Assert.Equal(200, count);
        Assert.False(offThread);
    }

    private sealed class Poster : Component
    {
        public Action? Post;

        protected internal override void Update()
        {
            Action? post = Post;
            // Cleared before the call, so the action runs in one frame only although Update is
            // called again in later ones.
            Post = null;
            post?.Invoke();
        }
    }
}
