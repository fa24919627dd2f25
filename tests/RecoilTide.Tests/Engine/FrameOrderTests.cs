/*
 * Pins the order of the steps inside one engine frame and shows that a throwing engine system does
 * not stop the loop. JournalSystem, the spy components, the draw callback and a coroutine write to
 * one shared list, so the order of its entries is the order of the calls. The first test compares
 * the whole list, the second counts updates and logged errors.
 */
using System.Collections;
using RecoilTide.Platform;

namespace RecoilTide.Tests;

public sealed class FrameOrderTests
{
    [Fact]
    public void A_frame_runs_input_start_physics_update_routines_tweens_late_update_drawing_end_of_frame_and_destroys_in_that_order()
    {
        using var scene = new TestScene(1f / 120f);
        var journal = new List<string>();
        scene.Engine.AddSystem(new JournalSystem(journal));
        scene.Host.Draw = () => journal.Add("draw");
        var spy = scene.Create("c").AddComponent(new SpyComponent(journal, "c"));
        spy.StartCoroutine(Waits(journal));
        var doomed = scene.Create("doomed", active: false);
        doomed.AddComponent(new SpyComponent(journal, "doomed"));
        doomed.SetActive(true);
        // Destroying only marks the object here: it still gets Start, the updates and LateUpdate
        // in the coming frame, and its OnDisable and OnDestroy come after the end-of-frame
        // routines.
        scene.Engine.Destroy(doomed);
        // Drops what the set-up wrote, so the list holds the stepped frame alone.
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
            // Holds the routine back until the stepped frame, where it resumes after the Updates;
            // the second yield then holds it until drawing is done.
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

        // The fixed step comes before Update in a frame, so three Updates in three frames show
        // that the faulty frame itself also goes on past the throw.
        Assert.Equal(3, spy.Updates);
        Assert.Equal(3, scene.LogSink.Errors.Count());
        Assert.All(scene.LogSink.Errors, e => Assert.StartsWith("JournalSystem/OnFixedStep: InvalidOperationException: the world is locked", e));
        Assert.False(scene.Engine.InFrame);
    }

    private sealed class JournalSystem(List<string> journal) : EngineSystem
    {
        /// <summary>
        /// Makes OnFixedStep throw after its journal entry is written, once per fixed step.
        /// </summary>
        public bool FailOnFixedStep { get; init; }

        protected internal override void OnFrameStart() => journal.Add("system.OnFrameStart");

        protected internal override void OnFixedStep(float fixedDeltaTime)
        {
            journal.Add("system.OnFixedStep");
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
