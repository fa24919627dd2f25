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
        long before = GC.GetAllocatedBytesForCurrentThread();
        scene.Step(1200);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        Assert.True(heard > 0);
        Assert.True(shared.Value > 0f);
    }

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
