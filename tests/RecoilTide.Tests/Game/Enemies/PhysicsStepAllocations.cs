using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Enemies;

/// <summary>Counts the bytes allocated inside the physics step (between two probe systems on either side
/// of it), so that a test of the game's own frame work can tell the physics' one-time growth of its
/// contact lists and pools apart from what the game allocates.</summary>
internal sealed class PhysicsStepAllocations
{
    private readonly Before before;

    public PhysicsStepAllocations(Engine engine)
    {
        before = new Before();
        engine.AddSystem(before);
        engine.AddSystem(new After(before));
    }

    public long Bytes => before.Bytes;

    /// <summary>Steps in which the physics allocated anything.</summary>
    public int Steps => before.Steps;

    public void Reset()
    {
        before.Bytes = 0;
        before.Steps = 0;
    }

    private sealed class Before : EngineSystem
    {
        public long Mark;
        public long Bytes;
        public int Steps;

        public override int Order => -1;

        protected internal override void OnFixedStep(float fixedDeltaTime) => Mark = GC.GetAllocatedBytesForCurrentThread();
    }

    private sealed class After(Before before) : EngineSystem
    {
        public override int Order => 1;

        protected internal override void OnFixedStep(float fixedDeltaTime)
        {
            long d = GC.GetAllocatedBytesForCurrentThread() - before.Mark;
            if (d > 0)
            {
                before.Bytes += d;
                before.Steps++;
            }
        }
    }
}
