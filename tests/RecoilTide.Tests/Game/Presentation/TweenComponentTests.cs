/*
 * Steps the tween components through a test scene one 0.01 s frame at a time and checks their
 * values, events, end swaps, resets and kills. Tests mostly build a tween with the generic Tween
 * helper, which also runs its first frame, then attach listeners, call StartTween and step 50
 * frames for a whole 0.5 s run. An alternating tween swaps its ends at each completion, so
 * expected values depend on how many runs came before. Theory rows hold functions that take the
 * test instance, because the row data is static while the scene belongs to one instance. Two tests
 * measure allocations instead of values.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Presentation;

public sealed class TweenComponentTests : IDisposable
{
    // 100 frames a second: a 0.5 s run takes exactly 50 frames
    private readonly TestScene scene = new(frameDuration: 0.01f);

    public void Dispose() => scene.Dispose();

    /// <summary>
    /// Builds a started tween of 0.5 s with linear ease. addFirst runs before the tween is added,
    /// so a component the tween drives, a parent or a position is already in place; setUp runs
    /// after the defaults and may override them.
    /// </summary>
    private T Tween<T>(Action<T>? setUp = null, Action<GameObject>? addFirst = null) where T : TweenBase, new()
    {
        // Inactive until the fields are set, because some tweens act on being enabled: the label
        // and light tweens put their start colour on at that moment and need fromColour by then.
        GameObject o = scene.Create("tweened", active: false);
        addFirst?.Invoke(o);
        T tween = o.AddComponent<T>();
        tween.duration = 0.5f;
        tween.easeType = Ease.Linear;
        setUp?.Invoke(tween);
        o.SetActive(true);
        scene.Step(); // Start
        return tween;
    }

    /// <summary>
    /// An alternating 0 to 1 scale tween that logs its events. The completion entry includes the
    /// scale seen by the listener, so "complete 1" also proves that the end value is written before
    /// listeners are told.
    /// </summary>
    private ScaleTween DialogGrow(List<string> events)
    {
        ScaleTween grow = Tween<ScaleTween>(t =>
        {
            t.fromScale = Vector3.Zero;
            t.targetScale = Vector3.One;
            t.isAlternatingTween = true;
        });
        grow.OnStartTween.AddListener(() => events.Add("start"));
        grow.OnCompleteTween.AddListener(() => events.Add("complete " + grow.Transform.LocalScale.X));
        return grow;
    }

    [Fact]
    public void An_alternating_scale_tween_grows_then_shrinks_and_ignores_a_start_during_a_run()
    {
        var events = new List<string>();
        ScaleTween grow = DialogGrow(events);
        Transform t = grow.Transform;

        grow.StartTween();
        // No frame has passed, so the start scale is in place by the time StartTween returns.
        Assert.Equal(Vector3.Zero, t.LocalScale);
        // 25 of 50 frames is half the run, and linear ease from 0 to 1 gives 0.5 there.
        scene.Step(25);
        AssertNear(new Vector3(0.5f), t.LocalScale);

        grow.StartTween(); // ignored, not queued
        scene.Step(25);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.False(grow.IsTweening);
        // One "start" for two calls: the ignored call tells no listener, and the run still ends on
        // its own 50th frame.
        Assert.Equal(["start", "complete 1"], events);
        // Completion has swapped the ends, which is why the same StartTween call shrinks from 1 to
        // 0 next time.
        Assert.Equal(Vector3.One, grow.fromScale);
        Assert.Equal(Vector3.Zero, grow.targetScale);

        scene.Step(10); // nothing queued
        Assert.Equal(Vector3.One, t.LocalScale);

        grow.StartTween();
        scene.Step(25);
        AssertNear(new Vector3(0.5f), t.LocalScale);
        scene.Step(25);
        Assert.Equal(Vector3.Zero, t.LocalScale);
        Assert.Equal(["start", "complete 1", "start", "complete 0"], events);
    }

    /// <summary>
    /// A kill puts the start scale back inside the call, raises no completion and leaves the ends
    /// unswapped. With a swap the second run would shrink and log "complete 0" instead of "complete
    /// 1".
    /// </summary>
    [Fact]
    public void Killing_a_grow_run_snaps_back_to_the_start_and_the_next_start_grows_again()
    {
        var events = new List<string>();
        ScaleTween grow = DialogGrow(events);

        grow.StartTween();
        scene.Step(20);
        grow.KillTween();
        Assert.Equal(Vector3.Zero, grow.Transform.LocalScale);
        Assert.False(grow.IsTweening);
        // The killed run had 30 frames left; 40 would be enough to show it moving or completing.
        scene.Step(40);
        Assert.Equal(Vector3.Zero, grow.Transform.LocalScale); // the cancelled run does not move on or complete
        Assert.Equal(["start"], events);

        grow.StartTween();
        scene.Step(50);
        Assert.Equal(Vector3.One, grow.Transform.LocalScale);
        Assert.Equal(["start", "start", "complete 1"], events);
    }

    /// <summary>
    /// When completion is told, the finished run must already be over and its ends swapped.
    /// Otherwise the nested StartTween would be ignored as a start during a run, or would grow from
    /// 0 again instead of ending at 0.
    /// </summary>
    [Fact]
    public void A_completion_listener_can_start_the_tween_again_at_once()
    {
        var events = new List<string>();
        ScaleTween grow = DialogGrow(events);
        int restarts = 0;
        grow.OnCompleteTween.AddListener(() =>
        {
            // Restarts once. Without the count each completion would start another run and the log
            // would not stop at two.
            if (restarts++ == 0)
            {
                grow.StartTween();
            }
        });

        grow.StartTween();
        // Two runs of 50 frames fill the 100 exactly, so the restart costs no extra frame.
        scene.Step(100);

        Assert.Equal(["start", "complete 1", "start", "complete 0"], events);
        Assert.Equal(Vector3.Zero, grow.Transform.LocalScale);
    }

    /// <summary>
    /// Each round plays two runs, grow then shrink, so the ends are swapped twice and the second
    /// round opens from 0 again like the first.
    /// </summary>
    [Fact]
    public void A_dialog_grows_in_and_a_listener_added_for_the_close_hides_it_once_and_goes()
    {
        var events = new List<string>();
        ScaleTween pop = DialogGrow(events);
        GameObject dialog = pop.GameObject;
        int hides = 0;

        for (int round = 1; round <= 2; round++)
        {
            dialog.SetActive(true);
            pop.easeType = Ease.OutBack; // the dialogs set their entry ease
            pop.StartTween();
            scene.Step(50);
            // OutBack passes 1 before settling, yet the comparison is exact: the last frame must
            // land on the end value itself.
            Assert.Equal(Vector3.One, pop.Transform.LocalScale);

            // closing: shrink, then hide; the listener takes itself off as it runs
            void Hide()
            {
                hides++;
                dialog.SetActive(false);
                // Delegates made from the same local function over the same captured variables
                // compare equal, so this matches the one added below. Left on, it would hide the
                // dialog in the next round as soon as it had grown in.
                pop.OnCompleteTween.RemoveListener(Hide);
            }

            // Added after the opening run has completed, so that the opening cannot trigger it.
            pop.OnCompleteTween.AddListener(Hide);
            pop.easeType = Ease.InBack;
            pop.StartTween();
            scene.Step(50);
            Assert.False(dialog.ActiveSelf);
            // Switching the object off from inside the completion does not disturb the final
            // scale.
            Assert.Equal(Vector3.Zero, pop.Transform.LocalScale);
            Assert.Equal(round, hides);
        }

        // The listener that remains is the logging one from DialogGrow.
        Assert.Equal(1, pop.OnCompleteTween.ListenerCount);
        Assert.Equal(0, Library.Count);
    }

    /// <summary>A tween under test, what it moves (read by its completion's listener and after the next
    /// run) and its two ends.</summary>
    public sealed record ResetCase(TweenBase Tween, Func<float> Value, Func<object> Ends);

    // swapped first, the reset would land on the end just reached: the scale would stay at 1, the move
    // at 2, the fade at 0
    public static TheoryData<string, Func<TweenComponentTests, ResetCase>, float, object, float> ResetsBeforeTheSwap => new()
    {
        // reset to the start, ends kept; the next run ends where it ends
        { "scale", test => test.ScaleReset(alternating: false), 0f, (Vector3.Zero, Vector3.One), 1f },
        // reset to the start, then swapped: the reset lands on the old start, and the way back ends at 0
        { "alternating scale", test => test.ScaleReset(alternating: true), 1f, (Vector3.One, Vector3.Zero), 0f },
        // the start of the way back is the reset place, so the way back goes on past it
        {
            "alternating move", test =>
            {
                // The run goes from 0 to 2, the reset puts X back to 0, and the swap turns delta
                // into -2. The next run therefore moves from 0 to -2.
                MoveTween move = test.Tween<MoveTween>(t => { t.delta = new Vector3(2f, 0f, 0f); t.isAlternatingTween = true; });
                return new ResetCase(move, () => move.Transform.Position.X, () => move.delta);
            },
            0f, new Vector3(-2f, 0f, 0f), -2f
        },
        {
            "alternating fade", test =>
            {
                // Filled by the addFirst callback before Tween returns, so the lambdas that read
                // it later do not meet the null.
                Image image = null!;
                // Alpha fades from 1 to 0, the reset restores 1, and the swap leaves from 0 and
                // target 1. A fade begins at the graphic's current alpha, so the next run goes
                // from 1 to 1.
                AlphaTween fade = test.Tween<AlphaTween>(t => { t.targetAlpha = 0f; t.isAlternatingTween = true; }, o => image = o.AddComponent<Image>());
                return new ResetCase(fade, () => image.Colour.A, () => (fade.fromAlpha, fade.targetAlpha));
            },
            1f, (0f, 1f), 1f
        },
    };

    [Theory]
    [MemberData(nameof(ResetsBeforeTheSwap))]
    public void Reset_on_complete_puts_the_start_back_before_the_ends_swap_and_only_once(
        string kind, Func<TweenComponentTests, ResetCase> make, float seenAtCompletion, object endsAfter, float afterTheNextRun)
    {
        // The name just labels the row in the test results; the discard marks it as unused on
        // purpose.
        _ = kind;
        ResetCase tween = make(this);
        // NaN equals none of the expected numbers, so a completion that never arrives fails the
        // check, where a default of 0 could pass.
        float seen = float.NaN;
        tween.Tween.OnCompleteTween.AddListener(() => seen = tween.Value());

        tween.Tween.StartTween();
        scene.Step(10);
        // Asked for at frame 10 of a run already under way; it takes effect when that run
        // completes 40 frames later.
        tween.Tween.ResetOnComplete();
        scene.Step(40);

        Assert.Equal(seenAtCompletion, seen);
        // Ends returns a boxed vector or tuple, and both compare by value, so one assertion serves
        // rows of different types.
        Assert.Equal(endsAfter, tween.Ends());

        // only once: the next completion keeps where it ended
        tween.Tween.StartTween();
        scene.Step(50);
        Assert.Equal(afterTheNextRun, tween.Value(), 4);
    }

    /// <summary>
    /// X stands for the whole scale, since the three axes share the same ends and move together.
    /// </summary>
    private ResetCase ScaleReset(bool alternating)
    {
        ScaleTween grow = Tween<ScaleTween>(t =>
        {
            t.fromScale = Vector3.Zero;
            t.targetScale = Vector3.One;
            t.isAlternatingTween = alternating;
        });
        return new ResetCase(grow, () => grow.Transform.LocalScale.X, () => (grow.fromScale, grow.targetScale));
    }

    /// <summary>
    /// Three repeats make four runs in total. The end is announced while the last run is only
    /// starting, so "repeat end" comes before the final "complete"; whoever listens to it must not
    /// take the tween for finished.
    /// </summary>
    [Fact]
    public void A_repeater_of_three_plays_the_tween_three_more_times_and_ends_as_the_fourth_run_starts()
    {
        var events = new List<string>();
        DelayTween delay = Tween<DelayTween>();
        TweenRepeater repeater = delay.GameObject.AddComponent<TweenRepeater>();
        repeater.repeatCount = 3;
        repeater.repeatingTween = delay;
        scene.Step(); // the repeater's Start
        delay.OnStartTween.AddListener(() => events.Add("start"));
        delay.OnCompleteTween.AddListener(() => events.Add("complete"));
        // Added after the logging listener, so each "complete" is logged before TryRepeat starts
        // the next run and logs its "start".
        delay.OnCompleteTween.AddListener(repeater.TryRepeat);
        repeater.OnRepeatEnd.AddListener(() => events.Add("repeat end"));

        delay.StartTween();
        // Four runs need 200 frames; the other 100 would expose a fifth.
        scene.Step(50 * 6);

        Assert.Equal(
            ["start", "complete", "start", "complete", "start", "complete", "start", "repeat end", "complete"],
            events);
        Assert.False(delay.IsTweening);
        Assert.Equal(0, repeater.RepeatsLeft);

        // a pooled bullet resets it for its next life
        repeater.ResetRepeat();
        Assert.Equal(3, repeater.RepeatsLeft);
    }

    /// <summary>
    /// Alternation and a reset request are both switched on to show that neither changes a tween
    /// that has nothing to move: it completes once, on frame 50 and not on frame 49.
    /// </summary>
    [Fact]
    public void A_delay_tween_completes_after_its_duration_without_reset_or_alternation()
    {
        DelayTween delay = Tween<DelayTween>(t => t.isAlternatingTween = true);
        delay.ResetOnComplete();
        int completes = 0;
        delay.OnCompleteTween.AddListener(() => completes++);

        delay.StartTween();
        scene.Step(49);
        Assert.Equal(0, completes);
        Assert.True(delay.IsTweening);
        scene.Step();
        Assert.Equal(1, completes);
        Assert.False(delay.IsTweening);
    }

    /// <summary>
    /// Without alternation delta stays the same and each run begins where the last ended, so Y goes
    /// 5, 6, 7, 8. ResetTween returns to the position before the first run, not to the start of the
    /// latest one.
    /// </summary>
    [Fact]
    public void A_move_tween_started_three_times_climbs_one_unit_each_time()
    {
        MoveTween move = Tween<MoveTween>(t => t.delta = Vector3.UnitY, o => o.Transform.Position = new Vector3(2f, 5f, 0f));
        move.OnCompleteTween.AddListener(() => { });

        for (int run = 1; run <= 3; run++)
        {
            move.StartTween();
            scene.Step(50);
            AssertNear(new Vector3(2f, 5f + run, 0f), move.Transform.Position);
        }

        move.ResetTween();
        Assert.Equal(new Vector3(2f, 5f, 0f), move.Transform.Position);
    }

    [Fact]
    public void After_an_alternation_move_resets_to_where_it_ended_and_local_move_to_where_it_began()
    {
        // The parent sits at X 10 and the children keep local position 0, so the world tween runs
        // from 10 to 13 while the local one runs from 0 to 3. Mixing up the two spaces would show
        // in the numbers.
        GameObject parent = scene.Create("parent");
        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        MoveTween world = Tween<MoveTween>(t =>
        {
            t.delta = new Vector3(3f, 0f, 0f);
            t.isAlternatingTween = true;
        }, o => o.Transform.SetParent(parent.Transform, worldPositionStays: false));
        LocalMoveTween local = Tween<LocalMoveTween>(t =>
        {
            t.delta = new Vector3(3f, 0f, 0f);
            t.isAlternatingTween = true;
        }, o => o.Transform.SetParent(parent.Transform, worldPositionStays: false));

        world.StartTween();
        local.StartTween();
        scene.Step(50);
        AssertNear(new Vector3(13f, 0f, 0f), world.Transform.Position);
        AssertNear(new Vector3(3f, 0f, 0f), local.Transform.LocalPosition);
        Assert.Equal(new Vector3(-3f, 0f, 0f), world.delta);
        Assert.Equal(new Vector3(-3f, 0f, 0f), local.delta);

        // The two kinds differ here: the world tween stays at 13, the end it reached, while the
        // local one returns to 0, where it began.
        world.ResetTween();
        local.ResetTween();
        AssertNear(new Vector3(13f, 0f, 0f), world.Transform.Position);
        Assert.Equal(Vector3.Zero, local.Transform.LocalPosition);

        // the way back runs from the current position
        local.Transform.LocalPosition = new Vector3(3f, 0f, 0f);
        world.StartTween();
        local.StartTween();
        scene.Step(50);
        AssertNear(new Vector3(10f, 0f, 0f), world.Transform.Position);
        AssertNear(Vector3.Zero, local.Transform.LocalPosition);
    }

    /// <summary>
    /// The ends differ in each colour channel and the target is half transparent, so a channel left
    /// out of the blend would show.
    /// </summary>
    private static readonly Colour From = new(1f, 0.2f, 0.2f);
    private static readonly Colour To = new(0.2f, 0.4f, 1f, 0.5f);

    /// <summary>An alternating colour tween from <see cref="From"/> to <see cref="To"/> over a fresh target.</summary>
    private static Func<TweenComponentTests, (TweenBase Tween, IColourTarget Target)> ColourRow<TTween, TTarget>()
        where TTween : ColourTween<TTarget>, new()
        where TTarget : Component, IColourTarget, new() =>
        test =>
        {
            // Set while the tween is being built: addFirst creates the target before the tween
            // component is added.
            TTarget target = null!;
            TTween tween = test.Tween<TTween>(t => { t.fromColour = From; t.targetColour = To; t.isAlternatingTween = true; },
                o => target = o.AddComponent<TTarget>());
            return (tween, target);
        };

    /// <summary>Each colour tween, and whether it puts its start colour on when first enabled.</summary>
    public static TheoryData<string, Func<TweenComponentTests, (TweenBase Tween, IColourTarget Target)>, bool> ColourTweens => new()
    {
        { "sprite", ColourRow<SpriteColourTween, SpriteRenderer>(), false },
        { "label", ColourRow<TMProColourTween, TextLabel>(), true },
        { "light", ColourRow<Light2DColourTween, Light2D>(), true },
    };

    [Theory]
    [MemberData(nameof(ColourTweens))]
    public void Colour_tweens_run_their_target_between_the_ends_and_swap_when_alternating(
        string kind, Func<TweenComponentTests, (TweenBase Tween, IColourTarget Target)> make, bool takesStartWhenEnabled)
    {
        _ = kind;
        Colour from = From;
        Colour to = To;
        (TweenBase tween, IColourTarget target) = make(this);

        // the label and the light take the start colour when first enabled; a sprite keeps its own
        if (takesStartWhenEnabled)
        {
            Assert.Equal(from, target.Colour);
        }
        else
        {
            Assert.Equal(Colour.White, target.Colour);
            // A grey unlike either end. The halfway check below then shows that a run starts from
            // fromColour and not from the colour the target happens to have.
            target.Colour = new Colour(0.3f, 0.3f, 0.3f);
        }

        tween.StartTween();
        scene.Step(25);
        // Halfway between the ends is red 0.6, green 0.3, blue 0.6.
        AssertNear(Colour.LerpUnclamped(from, to, 0.5f), target.Colour);
        scene.Step(25);
        Assert.Equal(to, target.Colour);

        tween.StartTween();
        scene.Step(50);
        Assert.Equal(from, target.Colour);

        // two swaps later the ends are as authored: killed mid-run it jumps to the first colour
        tween.StartTween();
        scene.Step(10);
        tween.KillTween();
        Assert.Equal(from, target.Colour);
        scene.Step(50);
        Assert.Equal(from, target.Colour);
        Assert.Empty(scene.LogSink.Errors);
    }

    /// <summary>
    /// The run starts from the current alpha, but a reset goes to the tween's start alpha. Changing
    /// the image to 0.6 separates the two: the fade passes 0.3 halfway, and the reset gives 1, not
    /// 0.6.
    /// </summary>
    [Fact]
    public void An_alpha_tween_fades_the_graphic_from_its_current_alpha_and_resets_to_its_start_alpha()
    {
        Image image = null!;
        AlphaTween fade = Tween<AlphaTween>(t => t.targetAlpha = 0f, o => image = o.AddComponent<Image>());
        image.Colour = new Colour(0.2f, 0.5f, 0.8f, 1f);
        Assert.Equal(1f, image.Colour.A);

        image.Colour = image.Colour.WithAlpha(0.6f);
        fade.StartTween();
        scene.Step(25);
        Assert.Equal(0.3f, image.Colour.A, 1e-4f); // from the current 0.6, not from 1
        scene.Step(25);
        Assert.Equal(0f, image.Colour.A);
        // The red, green and blue set above must come through untouched, as the fade writes alpha
        // alone.
        Assert.Equal(new Colour(0.2f, 0.5f, 0.8f, 0f), image.Colour);

        fade.ResetTween();
        Assert.Equal(1f, image.Colour.A);
    }

    /// <summary>
    /// Neither object has the component its tween drives. StartTween must not throw and must leave
    /// IsTweening false, and three starts give two errors, one for each tween.
    /// </summary>
    [Fact]
    public void A_tween_without_its_target_says_so_once_and_stays_startable()
    {
        SpriteColourTween tween = Tween<SpriteColourTween>();
        AlphaTween fade = Tween<AlphaTween>();

        tween.StartTween();
        tween.StartTween();
        fade.StartTween();
        scene.Step(60);

        Assert.False(tween.IsTweening);
        Assert.False(fade.IsTweening);
        Assert.Equal(2, scene.LogSink.Errors.Count());
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith("SpriteColourTween/Start: ", StringComparison.Ordinal));
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith("AlphaTween/Start: ", StringComparison.Ordinal));
    }

    /// <summary>
    /// Built by hand because the Tween helper steps a frame, which would run Start before
    /// StartTween could be called.
    /// </summary>
    [Fact]
    public void A_tween_started_before_its_first_frame_keeps_the_position_it_started_from()
    {
        GameObject o = scene.Create("early", active: false);
        o.Transform.LocalPosition = new Vector3(1f, 1f, 0f);
        LocalMoveTween move = o.AddComponent<LocalMoveTween>();
        move.duration = 0.5f;
        move.delta = new Vector3(0f, 2f, 0f);
        o.SetActive(true);

        move.StartTween(); // same frame as the enable, before Start
        scene.Step(50);
        // The run has moved the object by delta, up to Y 3. The reset must find Y 1, so the origin
        // has to be recorded when the tween is started and not after it has begun to move.
        move.ResetTween();

        Assert.Equal(new Vector3(1f, 1f, 0f), o.Transform.LocalPosition);
    }

    [Fact]
    public void Restarting_a_finished_tween_allocates_nothing()
    {
        // Alternating, so the swap at completion is measured as well as the run.
        ScaleTween grow = Tween<ScaleTween>(t => t.isAlternatingTween = true);
        long allocated = Allocations.Measure(() =>
        {
            grow.StartTween();
            // 50 frames for the run and 10 idle ones, so the next StartTween meets a finished
            // tween and is not ignored.
            scene.Step(60);
        }, repeats: 4, warmUps: 2);

        Assert.Equal(0, allocated);
    }

    /// <summary>
    /// The engine's tween system. Tests read its Count to show that no run is left registered after
    /// a completion or a kill.
    /// </summary>
    private TweenSystem Library => scene.Engine.GetSystem<TweenSystem>();

    /// <summary>A pooled bullet's colour cycle: an alternating sprite colour tween restarted by a repeater.</summary>
    private (SpriteColourTween Tween, TweenRepeater Repeater) ColourCycle(List<string> events)
    {
        SpriteColourTween tween = Tween<SpriteColourTween>(t =>
        {
            t.fromColour = Colour.Red;
            t.targetColour = Colour.Blue;
            t.isAlternatingTween = true;
        }, o => o.AddComponent<SpriteRenderer>());
        TweenRepeater repeater = tween.GameObject.AddComponent<TweenRepeater>();
        repeater.repeatCount = 3;
        repeater.repeatingTween = tween;
        tween.OnStartTween.AddListener(() => events.Add("start"));
        // This link makes the cycle: each completion asks the repeater for another run until its
        // repeats are used up.
        tween.OnCompleteTween.AddListener(repeater.TryRepeat);
        repeater.OnRepeatEnd.AddListener(() => events.Add("repeat end"));
        scene.Step(); // the repeater's Start
        return (tween, repeater);
    }

    /// <summary>
    /// A full cycle is four runs, 200 frames, so frame 175 falls in the fourth.
    /// </summary>
    [Theory]
    [InlineData(25)] // in the middle of the first run
    [InlineData(50)] // the frame a run ended and the repeater started the next
    [InlineData(175)] // in the last repetition, after its end was announced
    public void A_pooled_object_killed_mid_cycle_leaves_no_tween_running_and_plays_a_full_cycle_when_reused(int framesBeforeDisable)
    {
        var events = new List<string>();
        (SpriteColourTween tween, TweenRepeater repeater) = ColourCycle(events);
        GameObject bullet = tween.GameObject;
        SpriteRenderer sprite = bullet.GetComponent<SpriteRenderer>()!;
        tween.StartTween();
        scene.Step(framesBeforeDisable);

        // what a bullet does when it is disabled
        bullet.SetActive(false);
        // The object is already inactive here, so a kill and a repeat reset must also work on a
        // disabled object.
        tween.KillTween();
        repeater.ResetRepeat();
        // Read after the kill, because killing a running tween puts its start colour back.
        Colour parked = sprite.Colour;
        // Longer than the 200 frames of a whole cycle, so a surviving run or a pending repeat
        // would have time to show.
        scene.Step(300);
        Assert.Equal(0, Library.Count);
        Assert.False(tween.IsTweening);
        Assert.Equal(parked, sprite.Colour); // nothing moves the colour of the object waiting in its pool

        // its next life: the first run and three more, the end announced as the last starts, then quiet
        events.Clear();
        bullet.SetActive(true);
        tween.StartTween();
        Assert.Equal(["start"], events);
        // Four runs take 200 frames; the last 50 prove that no fifth one starts.
        scene.Step(50 * 5);
        Assert.Equal(["start", "start", "start", "start", "repeat end"], events);
        Assert.False(tween.IsTweening);
        Assert.Equal(0, Library.Count);
        Assert.Empty(scene.LogSink.Errors);
    }

    [Fact]
    public void An_alpha_tween_killed_mid_fade_snaps_to_its_start_alpha_and_alternates_without_a_reset()
    {
        Image image = null!;
        AlphaTween fade = Tween<AlphaTween>(t =>
        {
            t.fromAlpha = 1f;
            t.targetAlpha = 0f;
            t.isAlternatingTween = true;
        }, o => image = o.AddComponent<Image>());
        image.Colour = image.Colour.WithAlpha(0.4f);

        fade.StartTween();
        scene.Step(25);
        // The fade began at 0.4 and is near 0.2 by now. The kill goes to fromAlpha, 1, and not
        // back to the 0.4 it set out from.
        fade.KillTween();
        Assert.Equal(1f, image.Colour.A); // at once, not at the next frame
        scene.Step(50);
        Assert.Equal(1f, image.Colour.A);
        Assert.False(fade.IsTweening);

        fade.StartTween();
        scene.Step(50);
        Assert.Equal(0f, image.Colour.A);
        // This run completed, unlike the killed one, so now the ends are swapped.
        Assert.Equal(0f, fade.fromAlpha);
        Assert.Equal(1f, fade.targetAlpha);

        // the swap alone does not touch the alpha: the way back runs from where the graphic is
        image.Colour = image.Colour.WithAlpha(0.5f);
        fade.StartTween();
        scene.Step(25);
        // Halfway from the current 0.5 to the target 1.
        Assert.Equal(0.75f, image.Colour.A, 1e-4f);
        scene.Step(25);
        Assert.Equal(1f, image.Colour.A);
        // Moved away from 1 first, so that the reset has something to change.
        image.Colour = image.Colour.WithAlpha(0.2f);
        fade.ResetTween();
        Assert.Equal(1f, image.Colour.A); // swapped back: the start is 1 again
    }

    /// <summary>Each kind of tween with one start-and-complete cycle of it.</summary>
    public static TheoryData<string, Func<TweenComponentTests, Action>> Cycles => new()
    {
        {
            "sprite colour", test =>
            {
                SpriteColourTween t = test.Tween<SpriteColourTween>(t => { t.targetColour = Colour.Red; t.isAlternatingTween = true; },
                    o => o.AddComponent<SpriteRenderer>());
                return () => { t.StartTween(); test.scene.Step(60); };
            }
        },
        {
            "move", test =>
            {
                MoveTween t = test.Tween<MoveTween>(t => { t.delta = Vector3.UnitX; t.isAlternatingTween = true; });
                return () => { t.StartTween(); test.scene.Step(60); };
            }
        },
        {
            "local move", test =>
            {
                LocalMoveTween t = test.Tween<LocalMoveTween>(t => { t.delta = Vector3.UnitY; t.isAlternatingTween = true; });
                return () => { t.StartTween(); test.scene.Step(60); };
            }
        },
        {
            "alpha", test =>
            {
                AlphaTween t = test.Tween<AlphaTween>(t => t.isAlternatingTween = true, o => o.AddComponent<Image>());
                // Requested after the run is over, so it is the next cycle's completion that uses
                // it up; from the second cycle on, the reset path is measured too.
                return () => { t.StartTween(); test.scene.Step(60); t.ResetOnComplete(); };
            }
        },
        {
            "delay", test =>
            {
                DelayTween t = test.Tween<DelayTween>();
                return () => { t.StartTween(); test.scene.Step(60); };
            }
        },
        {
            "repeated", test =>
            {
                (SpriteColourTween t, TweenRepeater r) = test.ColourCycle([]);
                // These listeners append to a list, which allocates as it grows and would be
                // counted. TryRepeat stays attached, since it listens to the completion.
                t.OnStartTween.RemoveAllListeners();
                r.OnRepeatEnd.RemoveAllListeners();
                // The repeats are refilled first, because the cycle before has spent them and the
                // tween would otherwise play once.
                return () => { r.ResetRepeat(); t.StartTween(); test.scene.Step(50 * 5); };
            }
        },
        {
            "killed", test =>
            {
                ScaleTween t = test.Tween<ScaleTween>(t => t.isAlternatingTween = true);
                AlphaTween a = test.Tween<AlphaTween>(null, o => o.AddComponent<Image>());
                // Frame 20 of 50 is mid-run for both tweens, so the kill path is what gets
                // measured.
                return () => { t.StartTween(); a.StartTween(); test.scene.Step(20); t.KillTween(); a.KillTween(); test.scene.Step(); };
            }
        },
    };

    [Theory]
    [MemberData(nameof(Cycles))]
    public void A_start_and_complete_cycle_allocates_nothing(string kind, Func<TweenComponentTests, Action> make)
    {
        _ = kind;
        // Scene objects and components are created here, outside the measured delegate, so their
        // allocations do not count.
        Action cycle = make(this);

        // the first cycles fill the library's and the lists' spare room
        Assert.Equal(0, Allocations.Measure(cycle, repeats: 4, warmUps: 2));
    }
}
