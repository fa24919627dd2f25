/*
 * Measures how many bytes the running game allocates per frame. An autoplayed game first runs for
 * 45 seconds, then 60000 frames are stepped one by one with the thread's allocation counter read
 * on either side. The total and the details of the first 30 allocating frames come out as the
 * message of Assert.Fail.
 */
using System.Diagnostics.Tracing;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Enemies;

[Collection(StaticStateCollection.Name)]
public sealed class ScratchAllocTests
{
    private sealed class Listener : EventListener
    {
        public readonly Dictionary<string, int> Types = new();
        public bool On;
        /// <summary>
        /// The base constructor can call this for sources that already exist; the field
        /// initialisers have run by then, so Types is ready.
        /// </summary>
        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == "Microsoft-Windows-DotNETRuntime")
            {
                EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
            }
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!On || e.EventName != "GCAllocationTick_V4" || e.Payload is null)
            {
                return;
            }

            int i = e.PayloadNames!.IndexOf("TypeName");
            string t = e.Payload[i]?.ToString() ?? "?";
            // Events are written on whichever thread raises them, so the counts need the lock.
            lock (Types)
            {
                Types[t] = Types.GetValueOrDefault(t) + 1;
            }
        }
    }

    [Fact]
    public void Scratch()
    {
        using var game = new GameSceneFixture(autoplay: true);
        game.Host.RunFor(45);
        using var l = new Listener();
        l.On = true;
        var hits = new List<string>();
        long total = 0;
        for (int f = 0; f < 60000; f++)
        {
            int sharks = game.App.Engine.Objects.Count;
            long b = GC.GetAllocatedBytesForCurrentThread();
            game.Host.Step();
            long d = GC.GetAllocatedBytesForCurrentThread() - b;
            total += d;
            // The list stops at 30 entries while total goes on counting. The text is built after d
            // is taken and before the next reading, so its own allocations stay out of the
            // figures.
            if (d > 0 && hits.Count < 30)
            {
                var sp = game.Registry.EnemySpawner!;
                hits.Add(f + ":" + d + " t=" + game.App.Engine.Time.Time.ToString("0.00") + " n=" + sp.ActiveEnemyCount + " pairs=" + game.App.Engine.GetSystem<RecoilTide.Platform.Physics.PhysicsWorld>().TouchingPairCount);
            }
        }

        l.On = false;
        string s = total + " bytes; " + string.Join("; ", hits);
        Assert.Fail(s);
    }
}
