/*
 * Tests the engine's frame loop: the order of its phases, how faults in a system are contained,
 * and how many physics steps a frame runs. Components, a system, a coroutine and the draw callback
 * write into one shared journal, whose order is then compared with the expected frame. The step
 * count tests use a probe component that counts its FixedUpdate calls and collects the frame
 * durations it reads there.
 */
using System.Collections;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_input_start_physics_update_routines_tweens_late_update_drawing_end_of_frame_and_destroys_in_that_order()
    {
        // With frames of 1/120 s exactly one physics step falls into the frame, so each fixed
        // entry appears once.
        using var scene = new TestScene(1f / 120f);
        var journal = new List<string>();
        scene.Engine.AddSystem(new JournalSystem(journal));
        scene.Host.Draw = () => journal.Add("draw");
        var spy = scene.Create("c").AddComponent(new SpyComponent(journal, "c"));
        spy.StartCoroutine(Waits(journal));
        var doomed = scene.Create("doomed", active: false);
        doomed.AddComponent(new SpyComponent(journal, "doomed"));
        doomed.SetActive(true);
        // Destroy only marks the object: it still gets Start, its updates and LateUpdate in the
        // coming frame, and its OnDisable and OnDestroy come after the end-of-frame routines.
        scene.Engine.Destroy(doomed);
        // Drops what creating and activating the objects wrote, so that the journal holds one
        // frame only.
        journal.Clear();

        scene.Step();

        Assert.Equal(
        [
            "system.OnFrameStart",
            "c.Start", "doomed.Start",
            "c.FixedUpdate", "doomed.FixedUpdate", "system.OnFixedStep",
            "c.Update", "doomed.Update",
            "routine",
            "system.OnAfterUpdate",
            "c.LateUpdate", "doomed.LateUpdate",
            "system.OnLateFrame",
            "draw",
            "end of frame",
            "doomed.OnDisable", "doomed.OnDestroy",
            "system.OnFrameEnd",
        ], journal);

        static IEnumerator Waits(List<string> journal)
        {
            // Resumes after the Update calls of the next frame, then waits again until drawing is
            // done, so one routine marks two places in the same frame.
            yield return null;
            journal.Add("routine");
            yield return WaitForEndOfFrame.Instance;
            journal.Add("end of frame");
        }
    }

    [Fact]
    public void A_fault_in_an_engine_service_is_logged_and_the_next_frames_still_run()
    {
        using var scene = new TestScene(1f / 120f);
        var journal = new List<string>();
        scene.Engine.AddSystem(new JournalSystem(journal) { FailOnFixedStep = true });
        var spy = scene.Create("c").AddComponent(new SpyComponent(journal, "c"));

        scene.Step(3);

        // The physics step comes before Update, so three updates show that the fault did not cut
        // its own frame short either; InFrame must also be false again afterwards.
        Assert.Equal(3, spy.Updates);
        Assert.Equal(3, scene.LogSink.Errors.Count());
        Assert.All(scene.LogSink.Errors, e => Assert.StartsWith("JournalSystem/OnFixedStep: InvalidOperationException: the world is locked", e));
        Assert.False(scene.Engine.InFrame);
    }

    /// <summary>
    /// 300 frames of 1/300 s make one second, hence 120 steps, one for every 2.5 frames. A frame of
    /// 0.5 s would owe 60 steps but runs MaxFixedStepsPerFrame.
    /// </summary>
    [Theory]
    // frame, physics step, frames run, physics steps expected
    [InlineData(1f / 300f, 1f / 120f, 300, 120)]
    [InlineData(1f / 60f, 1f / 120f, 60, 120)]
    [InlineData(1f / 120f, 1f / 120f, 120, 120)]
    [InlineData(0.5f, 1f / 120f, 4, 4 * GameTime.MaxFixedStepsPerFrame)]
    public void Physics_steps_follow_the_game_clock_and_a_long_frame_catches_up_only_so_far(float frame, float step, int frames, int expectedSteps)
    {
        using var scene = new TestScene(frame);
        scene.Engine.Time.FixedDeltaTime = step;
        var durations = new HashSet<float>();
        var probe = scene.Create().AddComponent(new StepProbe(durations));

        scene.Step(frames);

        Assert.Equal(expectedSteps, probe.PhysicsSteps);
        Assert.Equal(expectedSteps, scene.Engine.Time.FixedStepCount);
        // The set holds one value however many steps ran, so each FixedUpdate read exactly the
        // step as its DeltaTime, whatever the frame's length.
        Assert.Equal([step], durations);
    }

    /// <summary>
    /// NaN has its own row because comparisons with it are false, so a plain test for zero or less
    /// would let it through; infinity passes such a test too.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-0.01f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_physics_step_that_is_not_a_positive_duration_is_refused(float step)
    {
        Assert.Equal(GameTime.DefaultFixedDeltaTime, new GameTime().FixedDeltaTime);
        using var scene = new TestScene();
        scene.Engine.Time.FixedDeltaTime = step;

        // A refused value is logged once and the scene keeps the step it already had.
        Assert.Equal(GameApp.FixedStep, scene.Engine.Time.FixedDeltaTime);
        Assert.Contains("GameTime/FixedDeltaTime", Assert.Single(scene.LogSink.Errors));
    }

    private sealed class StepProbe(HashSet<float> durations) : Component
    {
        public int PhysicsSteps { get; private set; }

        // the frame duration read inside a physics step is the step's
        protected internal override void FixedUpdate()
        {
            PhysicsSteps++;
            durations.Add(Time.DeltaTime);
        }
    }

    private sealed class JournalSystem(List<string> journal) : EngineSystem
    {
        public bool FailOnFixedStep { get; init; }

        protected internal override void OnFrameStart() => journal.Add("system.OnFrameStart");

        protected internal override void OnFixedStep(float fixedDeltaTime)
        {
            journal.Add("system.OnFixedStep");
            // Off unless a test sets it, so the order test sees a full frame; when on, it throws
            // at each physics step.
            if (FailOnFixedStep)
            {
                throw new InvalidOperationException("the world is locked");
            }
        }

        protected internal override void OnAfterUpdate(float deltaTime) => journal.Add("system.OnAfterUpdate");

        protected internal override void OnLateFrame(float deltaTime) => journal.Add("system.OnLateFrame");

        protected internal override void OnFrameEnd() => journal.Add("system.OnFrameEnd");
    }
}
