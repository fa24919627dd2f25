/*
 * Exercises `TweenSystem` inside a `TestScene`, whose `Step` plays whole frames of a fixed length,
 * so elapsed time is the number of steps times `frameDuration`. A test starts tweens, steps the
 * scene, and checks the animated values, the handles, the order of callbacks or the error log.
 * Together the tests pin the timing rules: when a tween first advances, when its completion runs,
 * and what cancelling or destroying does within a frame. `Tint` and `FrameSpy` are small
 * components standing in for a graphic and an observer of the frame's phases. The last tests
 * measure memory allocated while tweens run.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Tests.Platform.Tweening;

public sealed class TweenSystemTests
{
    private static TweenSystem Tweens(TestScene scene) => scene.Engine.GetSystem<TweenSystem>();

    [Fact]
    public void Move_local_move_and_scale_run_from_where_the_object_is_and_land_exactly_on_the_target()
    {
        using var scene = new TestScene(frameDuration: 0.01f);
        GameObject parent = scene.Create("parent");
        // The parent's offset makes world and local space differ: the child at local (1, 1, 0)
        // stands at world (11, 1, 0), where its `Move` begins.
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        GameObject a = scene.Create("a", parent: parent.Transform);
        a.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        GameObject b = scene.Create("b");
        TweenSystem tweens = Tweens(scene);

        tweens.Move(a, new Vector3(20f, 5f, 0f), 1f);
        tweens.MoveLocal(b, new Vector3(4f, 0f, 2f), 1f).SetEase(Ease.InQuad);
        tweens.Scale(b, new Vector3(2f, 2f, 1f), 0.5f);

        scene.Step(25);
        // After 25 steps of 0.01 s the one-second move is at t = 0.25. InQuad makes that 0.0625 of
        // the way to (4, 0, 2), which is (0.25, 0, 0.125).
        AssertNear(new Vector3(1f, 0f, 0.5f) * 0.25f, b.Transform.LocalPosition); // InQuad at half time: a quarter
        scene.Step(25);
        AssertNear(new Vector3(2f, 2f, 1f), b.Transform.LocalScale, 0f);
        // Half of the way from (11, 1, 0) to (20, 5, 0). A move that mixed up local and world
        // space would miss this by the parent's offset.
        AssertNear(new Vector3(15.5f, 3f, 0f), a.Transform.Position, 1e-3f); // linear: half way in world space
        scene.Step(50);

        Assert.Equal(new Vector3(20f, 5f, 0f), a.Transform.Position);
        Assert.Equal(new Vector3(4f, 0f, 2f), b.Transform.LocalPosition);
        // Finished tweens leave the system by themselves, without a cancel.
        Assert.Equal(0, tweens.Count);
    }

    [Fact]
    public void A_move_along_one_axis_leaves_the_other_axes_to_whatever_else_moves_them()
    {
        using var scene = new TestScene(frameDuration: 0.01f);
        GameObject o = scene.Create();
        o.Transform.LocalPosition = new Vector3(1f, 2f, 3f);
        TweenSystem tweens = Tweens(scene);

        // Two tweens of different length share one object. If either wrote the full position, it
        // would overwrite the other's axis; Z belongs to neither and must stay 3.
        tweens.MoveLocal(o, TweenAxis.X, -9f, 1f);
        tweens.MoveLocal(o, TweenAxis.Y, 12f, 0.5f);
        scene.Step(100);

        Assert.Equal(new Vector3(-9f, 12f, 3f), o.Transform.LocalPosition);
    }

    [Fact]
    public void A_position_behind_a_getter_and_setter_tweens_like_a_local_position()
    {
        using var scene = new TestScene(frameDuration: 0.01f);
        GameObject owner = scene.Create("bar");
        var anchored = new Vector2(0f, 40f);
        var seen = new List<Vector2>();

        // Here the object only owns the tween; the value lives in the local `anchored`, which the
        // delegates read and write. The setter drops Z, which the getter had filled with 0.
        Tweens(scene).MoveLocal(owner, () => new Vector3(anchored, 0f), v =>
        {
            anchored = new Vector2(v.X, v.Y);
            seen.Add(anchored);
        }, TweenAxis.Y, -60f, 0.5f).SetEase(Ease.OutCubic);
        scene.Step(60);

        Assert.Equal(new Vector2(0f, -60f), anchored);
        // 0.5 s at 0.01 s a frame makes 50 calls of the setter. The ten frames after that must add
        // none.
        Assert.Equal(50, seen.Count);
        Assert.All(seen, p => Assert.Equal(0f, p.X));
        // Each value is paired with its successor. Strictly smaller also rules out a repeated
        // value, such as a first call that only sets the start.
        Assert.True(seen.Zip(seen.Skip(1)).All(p => p.Second.Y < p.First.Y), "moves down every step");
    }

    [Fact]
    public void Alpha_fades_the_graphic_from_its_current_alpha_and_keeps_its_colour()
    {
        using var scene = new TestScene(frameDuration: 0.01f);
        Tint tint = scene.Add<Tint>("image");
        tint.Colour = new Colour(0.2f, 0.4f, 0.6f, 0.8f);

        Tweens(scene).Alpha(tint.GameObject, 0f, 0.4f);
        scene.Step(20);
        // Half of 0.4 s has passed, so the alpha is halfway from its own 0.8 to 0. Starting from 1
        // would give 0.5.
        Assert.Equal(0.4f, tint.Colour.A, 4);
        scene.Step(20);

        Assert.Equal(new Colour(0.2f, 0.4f, 0.6f, 0f), tint.Colour);
    }

    [Fact]
    public void Alpha_on_an_object_without_a_graphic_is_logged_and_starts_nothing()
    {
        using var scene = new TestScene();
        TweenHandle handle = Tweens(scene).Alpha(scene.Create("empty"), 0f, 1f);

        // Id 0 marks a handle with no tween behind it, so callers can keep and query the handle
        // without a null check.
        Assert.Equal(0, handle.Id);
        Assert.False(handle.IsRunning);
        Assert.Equal(["TweenSystem/Alpha: empty has no graphic with a colour"], scene.LogSink.Errors);
    }

    [Fact]
    public void Value_tweens_hand_every_step_to_their_callback_and_end_on_the_exact_end_value()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        var floats = new List<float>();
        var colours = new List<Colour>();
        TweenSystem tweens = Tweens(scene);

        // A null owner is allowed for value tweens; such a tween is bound to no object and reports
        // through its callback alone.
        tweens.Value(null, 10f, 20f, 1f, floats.Add);
        tweens.Value(null, Colour.Black, Colour.White, 0.5f, colours.Add).SetEase(Ease.OutBack);
        scene.Step(15);

        Assert.Equal(10, floats.Count);
        // The first callback comes after one frame has passed, so it gets 11 and not the start
        // value 10.
        Assert.Equal(11f, floats[0], 4);
        Assert.Equal(15f, floats[4], 4);
        Assert.Equal(20f, floats[^1]);
        Assert.Equal(5, colours.Count);
        // The third call is at t = 0.6, where OutBack is about 1.1. The colour must reach the
        // callback without being clamped to 1.
        Assert.True(colours[2].R > 1f, "OutBack overshoots past white before it settles");
        Assert.Equal(Colour.White, colours[^1]);
    }

    [Fact]
    public void Completions_come_in_time_order_and_in_start_order_within_one_frame()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        var order = new List<string>();
        GameObject o = scene.Create();

        // Started first but due last, in frame five, so start order alone cannot explain the
        // expected list. Its start and target scale are equal, and it still has to run its full
        // time.
        tweens.Scale(o, Vector3.One, 0.5f).SetOnComplete(() => order.Add("slow"));
        // With frames of 0.1 s, 0.15 s and 0.2 s both end in frame two, where the earlier started
        // tween completes first. The 0.05 s tween ends in frame one.
        tweens.Value(null, 0f, 1f, 0.15f, _ => { }).SetOnComplete(() => order.Add("first of the frame"));
        tweens.Value(null, 0f, 1f, 0.2f, _ => { }).SetOnComplete(() => order.Add("second of the frame"));
        tweens.Value(null, 0f, 1f, 0.05f, _ => { }).SetOnComplete(() => order.Add("fast"));
        scene.Step(10);

        Assert.Equal(["fast", "first of the frame", "second of the frame", "slow"], order);
    }

    [Fact]
    public void A_tween_started_from_a_completion_runs_from_the_next_frame_and_gets_a_new_id()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        GameObject o = scene.Create();
        var ids = new List<int>();
        int runs = 0;

        // Restarts itself from its own completion until the third run, which gets no completion
        // and so ends the chain.
        void Grow()
        {
            runs++;
            // The finished tween has to write its end value before its completion runs; written
            // afterwards, it would replace this zero with one.
            o.Transform.LocalScale = Vector3.Zero;
            TweenHandle h = tweens.Scale(o, Vector3.One, 0.2f);
            ids.Add(h.Id);
            if (runs < 3)
            {
                h.SetOnComplete(Grow);
            }
        }

        Grow();
        scene.Step(2);
        // The first run takes both frames. Its completion calls `Grow` in the second frame, which
        // makes two runs.
        Assert.Equal(2, runs);
        Assert.Equal(Vector3.Zero, o.Transform.LocalScale); // the restart did not step in the frame it began
        scene.Step(1);
        // One frame of 0.1 s is half of the second run's 0.2 s, counted from the frame after the
        // restart.
        AssertNear(new Vector3(0.5f), o.Transform.LocalScale);
        scene.Step(10);

        Assert.Equal(3, runs);
        Assert.Equal(Vector3.One, o.Transform.LocalScale);
        Assert.Equal(ids.Distinct().Count(), ids.Count);
    }

    [Fact]
    public void Cancel_by_id_stops_a_tween_where_it_is_without_its_completion()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        GameObject o = scene.Create();
        bool completed = false;
        TweenHandle keep = tweens.MoveLocal(o, TweenAxis.Y, 10f, 1f);
        // Only the number is kept, to show that an id without its handle is enough for
        // `IsTweening` and `Cancel`.
        int id = tweens.MoveLocal(o, TweenAxis.X, 10f, 1f).SetOnComplete(() => completed = true).Id;

        scene.Step(4);
        Assert.True(tweens.IsTweening(id));
        tweens.Cancel(id);
        // Checked before another step: cancelling takes effect at once and not at the next frame.
        Assert.False(tweens.IsTweening(id));
        scene.Step(10);

        Assert.False(completed);
        // Four steps of 0.1 s cover 4 of the 10 units. The cancelled tween neither jumps to its
        // end nor returns to its start.
        Assert.Equal(4f, o.Transform.LocalPosition.X, 4);
        Assert.Equal(10f, o.Transform.LocalPosition.Y);
        Assert.False(keep.IsRunning);
        tweens.Cancel(id); // again, and an id that never was: nothing happens
        tweens.Cancel(987654);
        tweens.Cancel(0);
    }

    [Fact]
    public void A_completion_can_cancel_a_tween_due_later_in_the_same_frame()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        var done = new List<string>();
        // Declared ahead because the first completion captures the variable. It reads the handle
        // only when it runs, and by then the real one has been assigned.
        TweenHandle later = default;
        tweens.Value(null, 0f, 1f, 0.1f, _ => { }).SetOnComplete(() =>
        {
            done.Add("first");
            later.Cancel();
        });
        // Both tweens are due in the first frame. After the cancel neither the step nor the
        // completion of this one may run, so a tween has to be checked as still live just before
        // its turn.
        later = tweens.Value(null, 0f, 1f, 0.1f, _ => done.Add("step")).SetOnComplete(() => done.Add("second"));

        scene.Step(3);

        Assert.Equal(["first"], done);
    }

    [Fact]
    public void Ids_are_never_reused_and_an_old_handle_cannot_touch_the_tween_that_took_its_place()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        var ids = new HashSet<int>();
        TweenHandle old = tweens.Value(null, 0f, 1f, 0.1f, _ => { });
        ids.Add(old.Id);
        // One frame finishes the tween, which leaves `old` pointing at something that is over.
        scene.Step();

        bool newCompleted = false;
        TweenHandle fresh = tweens.Value(null, 0f, 1f, 0.3f, _ => { }).SetOnComplete(() => newCompleted = true);
        // If this reached the new tween, it would replace its completion: `newCompleted` would
        // stay false and the exception would be logged.
        old.SetOnComplete(() => throw new InvalidOperationException("stale handle reached a live tween"));
        old.SetEase(Ease.InExpo);
        old.Cancel();
        Assert.True(fresh.IsRunning);
        scene.Step(5);
        Assert.True(newCompleted);

        for (int i = 0; i < 500; i++)
        {
            // `Add` returns false for an id seen before. The durations cycle through 0, 0.1 and
            // 0.2 s, so some tweens end within the frame while others last into the next one.
            Assert.True(ids.Add(tweens.Value(null, 0f, 1f, 0.1f * (i % 3), _ => { }).Id));
            scene.Step();
        }

        // 0 is the id of a handle that started nothing, so no real tween may carry it.
        Assert.DoesNotContain(0, ids);
        Assert.Empty(scene.LogSink.Errors);
    }

    [Fact]
    public void A_zero_duration_sets_the_end_at_once_and_completes_in_the_tween_phase()
    {
        using var scene = new TestScene();
        Tint tint = scene.Add<Tint>("label");
        bool completed = false;

        // The completion is attached after `Alpha` has returned. Completing inside `Alpha` would
        // come too early for it to be called, which is why it waits for the next step.
        TweenHandle h = Tweens(scene).Alpha(tint.GameObject, 0.25f, 0f).SetOnComplete(() => completed = true);

        Assert.Equal(0.25f, tint.Colour.A);
        Assert.False(completed);
        // The value is final already, but the handle counts as running until the completion has
        // been delivered.
        Assert.True(h.IsRunning);
        scene.Step();
        Assert.True(completed);
        Assert.False(h.IsRunning);
    }

    [Fact]
    public void Tweens_advance_after_update_and_the_routines_and_before_late_update()
    {
        using var scene = new TestScene(frameDuration: 0.5f);
        FrameSpy spy = scene.Add<FrameSpy>();
        // The tween writes into the spy, so the number in each entry tells whether the tween phase
        // of that frame has passed.
        Tweens(scene).Value(null, 0f, 1f, 1f, v => spy.Value = v);

        scene.Step(2);

        // In frame one Update still sees 0 and LateUpdate sees 0.5. In frame two Update and the
        // coroutine see 0.5, so both precede the tweens, and LateUpdate sees 1.
        Assert.Equal(["update 0", "late 0.5", "update 0.5", "routine 0.5", "late 1"], spy.Seen);
    }

    [Fact]
    public void Destroying_the_owner_or_unloading_the_scene_drops_its_tweens_silently()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        GameObject doomed = scene.Create("doomed");
        GameObject other = scene.Create("other");
        bool completed = false;
        TweenHandle a = tweens.Scale(doomed, Vector3.Zero, 1f).SetOnComplete(() => completed = true);
        int stepsAfterDestroy = 0;
        // Adds 1 only when called while its owner is destroyed, so steps made before the
        // destruction would not count against it.
        TweenHandle b = tweens.Value(doomed, 0f, 1f, 1f, _ => stepsAfterDestroy += doomed.IsDestroyed ? 1 : 0);
        TweenHandle c = tweens.Scale(other, Vector3.Zero, 1f);

        // The tweens still have most of their second left, so only the destruction can explain
        // their end.
        scene.Engine.Destroy(doomed);
        scene.Step(2);
        Assert.False(a.IsRunning || b.IsRunning);
        Assert.Equal(0, stepsAfterDestroy);
        Assert.True(c.IsRunning);

        // With no owner to be destroyed, this tween can only be dropped by the scene change
        // itself.
        tweens.Value(null, 0f, 1f, 1f, _ => completed = true);
        scene.Engine.LoadScene(_ => { });
        // Two seconds, twice the length of the remaining tweens, so a survivor would complete and
        // set the flag.
        scene.Step(20);

        Assert.False(completed);
        Assert.Equal(0, tweens.Count);
        Assert.Empty(scene.LogSink.Errors);
    }

    [Fact]
    public void Cancel_all_of_an_owner_leaves_the_other_objects_tweens_running()
    {
        using var scene = new TestScene();
        TweenSystem tweens = Tweens(scene);
        GameObject a = scene.Create("a");
        GameObject b = scene.Create("b");
        TweenHandle a1 = tweens.Scale(a, Vector3.Zero, 1f);
        TweenHandle a2 = tweens.MoveLocal(a, Vector3.One, 1f);
        TweenHandle b1 = tweens.Scale(b, Vector3.Zero, 1f);

        // No step follows: both handles must report the end right after the call.
        tweens.CancelAll(a);

        Assert.False(a1.IsRunning || a2.IsRunning);
        Assert.True(b1.IsRunning);
    }

    [Fact]
    public void A_failing_step_or_completion_is_logged_and_the_other_tweens_go_on()
    {
        using var scene = new TestScene(frameDuration: 0.1f);
        TweenSystem tweens = Tweens(scene);
        float last = 0f;
        // Throws in its first frame and is then dropped. If it went on, it would log an error in
        // each further frame and the count of two would not hold.
        TweenHandle bad = tweens.Value(null, 0f, 1f, 1f, _ => throw new InvalidOperationException("bad step"));
        tweens.Value(null, 0f, 1f, 0.2f, _ => { }).SetOnComplete(() => throw new InvalidOperationException("bad end"));
        tweens.Value(null, 0f, 1f, 1f, v => last = v);

        // Twelve frames are two more than the one-second tween needs, which leaves room for
        // rounding in the summed time.
        scene.Step(12);

        Assert.False(bad.IsRunning);
        Assert.Equal(1f, last);
        Assert.Equal(2, scene.LogSink.Errors.Count());
        // The prefix tells the source: exceptions from step callbacks are logged under Update,
        // those from completions under OnComplete.
        Assert.Contains(scene.LogSink.Errors, e => e.StartsWith("TweenSystem/Update: InvalidOperationException: bad step", StringComparison.Ordinal));
        Assert.Contains(scene.LogSink.Errors, e => e.StartsWith("TweenSystem/OnComplete: InvalidOperationException: bad end", StringComparison.Ordinal));
    }

    [Fact]
    public void Running_and_restarting_tweens_allocates_nothing_per_frame()
    {
        using var scene = new TestScene();
        TweenSystem tweens = Tweens(scene);
        var objects = new List<GameObject>();
        for (int i = 0; i < 40; i++)
        {
            objects.Add(scene.Create("o" + i));
        }

        Tint tint = scene.Add<Tint>("tint");
        // The delegates are made once, outside the measured frames. Lambdas that captured
        // variables inside `Frame` would allocate and be counted against the tween system.
        Action<float> onStep = _ => { };
        Action onComplete = () => { };

        void Frame(int frame)
        {
            // one tween of every kind ends and another starts each frame, with cached callbacks
            GameObject o = objects[frame % objects.Count];
            // Objects are reused every 40 frames, and the remainders vary the targets so that the
            // values keep changing.
            tweens.MoveLocal(o, new Vector3(frame % 7, 1f, 0f), 0.05f).SetEase(Ease.OutBounce).SetOnComplete(onComplete);
            tweens.Scale(o, Vector3.One * (frame % 3), 0.1f).SetEase(Ease.InOutElastic);
            tweens.Value(o, 0f, 1f, 0.08f, onStep);
            tweens.Alpha(tint.GameObject, frame % 2, 0.02f);
            scene.Step();
        }

        int frame = 0;
        // The counter is captured and runs on through warm-up and measurement, so the measured
        // frames continue the same steady load. The 600 warm-up frames let storage reach its
        // working size first.
        Assert.Equal(0, Allocations.Measure(() => Frame(frame++), repeats: 600, warmUps: 600));
    }

    /// <summary>
    /// `Least` receives the method itself, not a result, so a repeated run builds a new scene whose
    /// tween system has not yet grown.
    /// </summary>
    [Fact]
    public void A_screen_starting_more_tweens_at_once_than_ever_before_allocates_nothing() => Assert.Equal(0, Allocations.Least(MostTweensAtOnce));

    /// <summary>
    /// Measures a sudden peak: 24 objects start two tweens each, 48 at once, in a system that has
    /// held only one so far. It returns the bytes allocated, so the caller can judge them.
    /// </summary>
    private static long MostTweensAtOnce()
    {
        // a round's end and a shop visit start a screenful of tweens in the middle of play
        using var scene = new TestScene();
        TweenSystem tweens = Tweens(scene);
        var objects = new List<GameObject>();
        for (int i = 0; i < 24; i++)
        {
            objects.Add(scene.Create("o" + i));
        }

        int steps = 0;
        Action<float> onStep = _ => steps++;
        Action onComplete = () => { };
        // One tween is run to its end first, so that the costs of first use fall before the
        // measurement. It is a single one to keep the later peak a true first.
        tweens.Value(objects[0], 0f, 1f, 0.05f, onStep).SetOnComplete(onComplete);
        scene.Step(30);

        // No warm-ups: a warm-up would run the same peak and grow the storage, hiding the
        // allocation this looks for.
        long allocated = Allocations.Measure(() =>
        {
            // The variable is a `List`, whose enumerator is a struct, so the loop adds no
            // allocation of its own to the result.
            foreach (GameObject o in objects)
            {
                tweens.MoveLocal(o, new Vector3(1f, 2f, 0f), 0.1f).SetOnComplete(onComplete);
                tweens.Value(o, 0f, 1f, 0.05f, onStep);
            }

            scene.Step(60);
        }, warmUps: 0);

        // These checks guard the measurement: a zero means nothing if the tweens did not start, or
        // did not reach their ends within the steps.
        Assert.Equal(0, tweens.Count);
        Assert.All(objects, o => Assert.Equal(new Vector3(1f, 2f, 0f), o.Transform.LocalPosition));
        return allocated;
    }

    /// <summary>
    /// The smallest component with a colour that `Alpha` can find on an object; it stores the
    /// colour and draws nothing.
    /// </summary>
    private sealed class Tint : Component, IColourTarget
    {
        public Colour Colour { get; set; } = Colour.White;
    }

    /// <summary>
    /// Notes the current `Value` in each phase of the frame. `Seen` keeps the entries in call
    /// order, so its list shows both the order of the phases and what each one saw.
    /// </summary>
    private sealed class FrameSpy : Component
    {
        public float Value;
        public readonly List<string> Seen = new();

        protected internal override void Start() => StartCoroutine(Routine());

        protected internal override void Update() => Seen.Add("update " + Value);

        protected internal override void LateUpdate() => Seen.Add("late " + Value);

        private System.Collections.IEnumerator Routine()
        {
            // Holds the entry back until the next frame's coroutine phase. The routine ends after
            // it, so `Seen` gets a single routine entry.
            yield return null;
            Seen.Add("routine " + Value);
        }
    }
}
