using System.Collections;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

public sealed class AllocationTests
{
    [Fact]
    public void A_steady_loop_of_idle_components_routines_and_invocations_allocates_nothing_per_frame()
    {
        using var scene = new TestScene(1f / 300f);
        var shared = new SharedVariable<float>("timeSinceGameStart");
        var wired = new WiredEvent<int>();
        int heard = 0;
        wired.AddListener(i => heard += i);
        for (int i = 0; i < 200; i++)
        {
            GameObject obj = scene.Create("idle " + i, parent: i % 10 == 0 ? null : scene.Engine.Objects[^1].Transform);
            obj.AddComponent(new Idle(shared, wired));
        }

        for (int i = 0; i < 20; i++)
        {
            var busy = scene.Create("busy " + i).AddComponent(new Busy());
            busy.StartCoroutine(busy.Loop());
            busy.InvokeRepeating(busy.Tick, 0.01f * i, 0.05f);
        }

        scene.Step(600);

        // two windows of 600 frames: an allocation made per frame, or per routine or invocation, shows
        // in both; a one-off that the runtime makes on this thread now and then under a loaded test run
        // (seen once in many runs, never twice in a row) shows in one at most
        long first = AllocatedOver(scene, 600);
        long second = AllocatedOver(scene, 600);

        Assert.True(first == 0 || second == 0, "allocated " + first + " and " + second + " bytes over two runs of 600 frames");
        Assert.True(heard > 0);
        Assert.True(shared.Value > 0f);
    }

    private static long AllocatedOver(TestScene scene, int frames) => Allocations.Measure(() => scene.Step(frames), warmUps: 0);

    private sealed class Idle(SharedVariable<float> time, WiredEvent<int> wired) : Component
    {
        private int frames;

        protected internal override void Update()
        {
            time.Value += Time.DeltaTime;
            if (++frames % 100 == 0)
            {
                wired.Invoke(1);
            }
        }

        protected internal override void FixedUpdate() => frames++;

        protected internal override void LateUpdate() => frames--;
    }

    private sealed class Busy : Component
    {
        private readonly WaitForSeconds shortWait = new(0.1f);

        public int Ticks { get; private set; }

        public void Tick() => Ticks++;

        public IEnumerator Loop()
        {
            while (true)
            {
                yield return shortWait;
                yield return null;
                yield return WaitForEndOfFrame.Instance;
                yield return WaitForFixedUpdate.Instance;
            }
        }
    }
}
