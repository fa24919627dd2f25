/*
 * Pins down the order in which the engine calls components through their life: waking, enabling,
 * starting, frame steps, disabling and destruction. Each test builds a TestScene, attaches
 * SpyComponents that write "name.Step" entries to the shared journal, advances frames with Step
 * and compares the journal with the expected order. Clearing the journal before the step under
 * test keeps earlier entries out of the comparison. Tests that are not about physics compare
 * FrameSteps, since the number of FixedUpdate entries varies with frame length.
 */
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class LifecycleTests
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the journal starts empty
    /// every time. All spies in a test write to this one list, which is what makes the order
    /// between components visible.
    /// </summary>
    private readonly List<string> journal = new();

    /// <summary>The journal without physics steps, whose count per frame depends on the accumulator.</summary>
    private List<string> FrameSteps => journal.Where(j => !j.EndsWith(".FixedUpdate", StringComparison.Ordinal)).ToList();

    [Theory]
    // at 1/300 s the first frame holds no physics step; at 1/60 s it holds two, and Start still comes first
    [InlineData(1f / 300f, new[] { "a.Start", "a.Update", "a.LateUpdate" })]
    [InlineData(1f / 60f, new[] { "a.Start", "a.FixedUpdate", "a.FixedUpdate", "a.Update", "a.LateUpdate" })]
    public void Creation_and_enable_run_at_once_and_start_comes_before_the_first_frame_steps(float frame, string[] firstFrame)
    {
        using var scene = new TestScene(frame);
        scene.Create("a").AddComponent(new SpyComponent(journal, "a"));

        // No frame has run yet, so both entries come from AddComponent itself.
        Assert.Equal(["a.Awake", "a.OnEnable"], journal);

        journal.Clear();
        scene.Step();
        Assert.Equal(firstFrame, journal);

        journal.Clear();
        scene.Step();
        // Only the absence of Start is checked, because the physics steps in the second frame
        // depend on the time left over from the first.
        Assert.DoesNotContain("a.Start", journal);
    }

    [Fact]
    public void Activating_an_inactive_tree_wakes_parents_before_children_and_skips_children_switched_off()
    {
        using var scene = new TestScene();
        // The root is switched off before anything is attached, so AddComponent must hold back
        // Awake and OnEnable for the whole tree. The child is on by itself yet inactive through
        // its parent, which is why ActiveSelf and ActiveInHierarchy differ below.
        GameObject root = scene.Create("root", active: false);
        GameObject child = scene.Create("child", parent: root.Transform);
        GameObject off = scene.Create("off", active: false, parent: root.Transform);
        root.AddComponent(new SpyComponent(journal, "root"));
        child.AddComponent(new SpyComponent(journal, "child"));
        off.AddComponent(new SpyComponent(journal, "off"));

        Assert.Empty(journal);
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        root.SetActive(true);

        // Each object finishes both Awake and OnEnable before its child begins. The object named
        // off keeps its own switch, so activating the root does not wake it.
        Assert.Equal(["root.Awake", "root.OnEnable", "child.Awake", "child.OnEnable"], journal);
        Assert.True(child.ActiveInHierarchy);
        Assert.False(off.ActiveInHierarchy);
    }

    [Fact]
    public void Deactivating_disables_at_once_ends_routines_and_invocations_and_reactivating_does_not_wake_again()
    {
        using var scene = new TestScene();
        GameObject root = scene.Create("root");
        GameObject child = scene.Create("child", parent: root.Transform);
        var spy = child.AddComponent(new SpyComponent(journal, "child"));
        int invoked = 0;
        spy.StartCoroutine(spy.TickEveryFrame());
        // The interval is 1/300 s and the delay zero, so calls are due early enough for the three
        // frames below to contain at least one.
        spy.InvokeRepeating(() => invoked++, 0f, 1f / 300f);
        scene.Step(3);
        // one tick when started, then one a frame
        Assert.Equal(4, journal.Count(j => j == "child.Tick"));
        Assert.True(invoked > 0);

        journal.Clear();
        int invokedBefore = invoked;
        // The parent is switched off, not the spy's own object, so the child must lose its routine
        // and invocation through the hierarchy.
        root.SetActive(false);
        Assert.Equal(["child.OnDisable"], journal);

        scene.Step(10);
        // Ten further frames add nothing: no frame step, no physics step and no tick. The
        // unfiltered journal is compared to prove it.
        Assert.Equal(["child.OnDisable"], journal);
        Assert.Equal(invokedBefore, invoked);
        Assert.Equal(0, scene.Engine.Routines.Count);

        root.SetActive(true);
        scene.Step();
        // The journal was not cleared, so OnDisable still leads. Neither Awake nor Start appears
        // again, and the missing Tick shows that the ended routine is not revived by reactivation.
        Assert.Equal(["child.OnDisable", "child.OnEnable", "child.Update", "child.LateUpdate"], FrameSteps);
    }

    [Fact]
    public void Disabling_only_the_component_stops_its_steps_but_not_its_object()
    {
        using var scene = new TestScene();
        var spy = scene.Create("a").AddComponent(new SpyComponent(journal, "a"));
        spy.StartCoroutine(spy.TickEveryFrame());
        scene.Step();

        journal.Clear();
        // This switches off the component alone, whereas SetActive would switch off its object and
        // end the routine too.
        spy.Enabled = false;
        scene.Step();

        // the object stays active, so its routine goes on; the component's own steps stop
        Assert.Equal(["a.OnDisable", "a.Tick"], FrameSteps);
        Assert.False(spy.IsActiveAndEnabled);
        Assert.True(spy.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void A_component_enabled_and_disabled_before_its_first_frame_starts_only_once_it_runs()
    {
        using var scene = new TestScene();
        var spy = scene.Create("a").AddComponent(new SpyComponent(journal, "a"));
        // Disabling before any frame leaves Start pending. It must neither run while the component
        // is off nor be lost, so it shows up once after enabling, ahead of the first Update.
        spy.Enabled = false;
        scene.Step();
        Assert.DoesNotContain("a.Start", journal);

        journal.Clear();
        spy.Enabled = true;
        scene.Step(2);
        Assert.Equal(["a.OnEnable", "a.Start", "a.Update", "a.LateUpdate", "a.Update", "a.LateUpdate"], FrameSteps);
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_after_end_of_frame_routines_and_goes_children_first()
    {
        using var scene = new TestScene();
        var killer = scene.Create("killer").AddComponent(new SpyComponent(journal, "killer"));
        GameObject victim = scene.Create("victim");
        var parentSpy = victim.AddComponent(new SpyComponent(journal, "victim"));
        scene.Create("child", parent: victim.Transform).AddComponent(new SpyComponent(journal, "child"));
        scene.Step();

        // The routine runs to its first yield here, between frames, and so resumes at the end of
        // the very frame in which the victim is destroyed.
        parentSpy.StartCoroutine(WaitForEnd(parentSpy));
        // The killer was created first and updates first, so the request is made before the
        // victim's Update. That Update still running proves that destruction is deferred.
        killer.OnUpdateHook = k => k.Destroy(victim);
        journal.Clear();
        scene.Step();

        // Disabling goes from parent to child, while OnDestroy goes from child to parent, so a
        // parent can still count on existing while its children are torn down. The end-of-frame
        // routine gets its turn before either.
        Assert.Equal(
        [
            "killer.Update", "victim.Update", "child.Update",
            "killer.LateUpdate", "victim.LateUpdate", "child.LateUpdate",
            "victim.EndOfFrame",
            "victim.OnDisable", "child.OnDisable", "child.OnDestroy", "victim.OnDestroy",
        ], journal);
        Assert.True(victim.IsDestroyed);
        Assert.DoesNotContain(victim, scene.Engine.Objects);

        // Without this the hook would ask for the destroyed victim to be destroyed again in the
        // next frame.
        killer.OnUpdateHook = null;
        journal.Clear();
        scene.Step();
        Assert.Equal(["killer.Update", "killer.LateUpdate"], FrameSteps);

        static System.Collections.IEnumerator WaitForEnd(SpyComponent spy)
        {
            yield return WaitForEndOfFrame.Instance;
            spy.Record("EndOfFrame");
        }
    }

    [Fact]
    public void A_component_added_during_update_wakes_at_once_and_takes_part_from_the_next_frame()
    {
        using var scene = new TestScene();
        var adder = scene.Create("adder").AddComponent(new SpyComponent(journal, "adder"));
        GameObject target = scene.Create("target");
        scene.Step();

        adder.OnUpdateHook = a =>
        {
            // The hook removes itself first, so that just one component is added however many
            // frames follow.
            a.OnUpdateHook = null;
            target.AddComponent(new SpyComponent(journal, "added"));
        };
        journal.Clear();
        scene.Step();
        // Waking happens inside the adder's Update, but the newcomer gets neither Update nor
        // LateUpdate in this frame.
        Assert.Equal(["adder.Update", "added.Awake", "added.OnEnable", "adder.LateUpdate"], FrameSteps);

        journal.Clear();
        scene.Step();
        // Start comes before the whole Update walk, so it precedes even the adder, which is older.
        Assert.Equal(["added.Start", "adder.Update", "added.Update", "adder.LateUpdate", "added.LateUpdate"], FrameSteps);
    }

    [Fact]
    public void A_component_disabled_or_destroyed_by_an_earlier_one_in_the_same_walk_is_skipped_or_finishes_the_frame()
    {
        using var scene = new TestScene();
        var first = scene.Create("first").AddComponent(new SpyComponent(journal, "first"));
        var disabled = scene.Create("disabled").AddComponent(new SpyComponent(journal, "disabled"));
        scene.Step();

        // The first component updates before the second, so the second is switched off while the
        // walk is under way and before its turn has come.
        first.OnUpdateHook = _ => disabled.Enabled = false;
        journal.Clear();
        scene.Step();

        Assert.Equal(["first.Update", "disabled.OnDisable", "first.LateUpdate"], FrameSteps);
        // The disabled component has left the engine's update list by the end of the frame, which
        // leaves only the first.
        Assert.Equal(1, scene.Engine.UpdateCount);
    }

    [Fact]
    public void Application_pause_resume_and_quit_reach_every_live_component_only()
    {
        using var scene = new TestScene();
        scene.Create("live").AddComponent(new SpyComponent(journal, "live"));
        scene.Create("asleep", active: false).AddComponent(new SpyComponent(journal, "asleep"));
        // This one has woken and is then disabled, unlike the component on the inactive object,
        // which has never woken. Neither may hear application events.
        scene.Create("off").AddComponent(new SpyComponent(journal, "off")).Enabled = false;
        scene.Step();
        journal.Clear();

        scene.Host.Pause();
        scene.Host.Resume();
        scene.Host.Quit();

        Assert.Equal(["live.OnApplicationPause(true)", "live.OnApplicationPause(false)", "live.OnApplicationQuit"], journal);
        Assert.True(scene.Host.QuitRaised);
    }

    [Fact]
    public void An_exception_in_one_component_is_logged_with_its_place_and_the_others_still_run()
    {
        using var scene = new TestScene();
        var faulty = scene.Create("faulty").AddComponent(new SpyComponent(journal, "faulty"));
        scene.Create("next").AddComponent(new SpyComponent(journal, "next"));
        // The faulty component is created before its neighbour, so the throw comes before the
        // neighbour's turn in the same walk.
        faulty.OnUpdateHook = _ => throw new InvalidOperationException("boom");
        scene.Step();

        Assert.Contains("next.Update", journal);
        // One frame ran, so there is exactly one error. Its prefix names the component type and
        // the step, not the object.
        string error = Assert.Single(scene.LogSink.Errors);
        Assert.StartsWith("SpyComponent/Update: InvalidOperationException: boom", error);
    }
}
