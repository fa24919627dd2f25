/*
 * Picks a measurement from the command line: "save" times the save format, "fps" times a scene or
 * the whole game, and other arguments go on to BenchmarkDotNet. Each hand-timed branch warms up
 * first, reads its counters around the timed loop, prints one summary and returns, so the switcher
 * at the end is reached only when none of them matched.
 */
using System.Diagnostics;
using System.Globalization;
using BenchmarkDotNet.Running;
using RecoilTide.Benchmarks;

// "fps [scene] [frames]" steps a scene flat out and prints frames per wall-clock second ("fps Game"
// is the whole game held at the hard cap); anything else goes to BenchmarkDotNet (for example:
// --filter '*' or --list flat).
if (args.Length > 0 && args[0] == "save")
{
    // the save container at a long career's size, encoded and decoded over and over
    var container = SaveContainerBenchmarks.FullContainer();
    byte[] encoded = RecoilTide.Persistence.SaveFormat.Encode(container);
    // Untimed round trips, so that first-call costs such as JIT compilation of Encode and
    // TryDecode stay out of the timed loops.
    for (int i = 0; i < 200; i++)
    {
        RecoilTide.Persistence.SaveFormat.Encode(container);
        RecoilTide.Persistence.SaveFormat.TryDecode(encoded, out _);
    }

    const int Times = 2000;
    // The four readings b0 to b3 bracket the three loops, and each difference is one loop's
    // allocations on this thread. The stopwatch made in between is counted too, but its few bytes
    // vanish in the integer division by 2000.
    long b0 = GC.GetAllocatedBytesForCurrentThread();
    var encodeWatch = Stopwatch.StartNew();
    for (int i = 0; i < Times; i++)
    {
        RecoilTide.Persistence.SaveFormat.Encode(container);
    }

    encodeWatch.Stop();
    long b1 = GC.GetAllocatedBytesForCurrentThread();
    var decodeWatch = Stopwatch.StartNew();
    for (int i = 0; i < Times; i++)
    {
        RecoilTide.Persistence.SaveFormat.TryDecode(encoded, out _);
    }

    decodeWatch.Stop();
    long b2 = GC.GetAllocatedBytesForCurrentThread();
    var sharedWatch = Stopwatch.StartNew();
    for (int i = 0; i < Times; i++)
    {
        RecoilTide.Persistence.SaveFormat.EncodeShared(container);
    }

    sharedWatch.Stop();
    long b3 = GC.GetAllocatedBytesForCurrentThread();
    // Milliseconds times 1000 over the call count gives microseconds a call: 50 ms for 2000 calls
    // prints as 25.0 us.
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Save container of {encoded.Length} bytes: encode {encodeWatch.Elapsed.TotalMilliseconds * 1000.0 / Times:F1} us and {(b1 - b0) / Times} B, " +
        $"decode {decodeWatch.Elapsed.TotalMilliseconds * 1000.0 / Times:F1} us and {(b2 - b1) / Times} B, " +
        $"encode into the kept buffer (a save's) {sharedWatch.Elapsed.TotalMilliseconds * 1000.0 / Times:F1} us and {(b3 - b2) / Times} B"));
    return 0;
}

// Must stand before the general "fps" branch, where Enum.Parse would throw on "Game" because
// SceneKind has no such member.
if (args.Length > 1 && args[0] == "fps" && args[1] == "Game")
{
    int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30000;
    // Disposal at the return quits the host and deletes the round's temporary folder.
    using var round = new HeldRound();
    round.Warm();
    int gen2Before = GC.CollectionCount(2);
    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    long enemySum = 0;
    // Steps one frame at a time so that the enemy count can be sampled after each; the sampling is
    // part of the measured time.
    for (int i = 0; i < frames; i++)
    {
        round.Host.Step();
        enemySum += round.ActiveEnemies;
    }

    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"Game (held at the hard cap): {frames} frames in {watch.Elapsed.TotalSeconds:F3} s = {frames / watch.Elapsed.TotalSeconds:F0} frames/s, " +
        $"{watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame, {(double)bytes / frames:F3} B/frame, " +
        $"{(double)enemySum / frames:F1} enemies out on average, {GC.CollectionCount(2) - gen2Before} gen-2 collections, working set {Environment.WorkingSet / (1024.0 * 1024.0):F0} MiB"));
    return 0;
}

if (args.Length > 0 && args[0] == "fps")
{
    // The scene name is matched with its case, and an unknown one throws.
    var kind = args.Length > 1 ? Enum.Parse<SceneKind>(args[1]) : SceneKind.HardCapLean;
    // The default 30000 frames of 1/300 s make 100 seconds of scene time.
    int frames = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 30000;
    var scene = new HardCapScene(kind);
    scene.Run(1500);
    // Taken after the 1500 settling frames, so that their contacts are subtracted from the printed
    // count.
    int eventsBefore = scene.ContactEvents;
    long bytesBefore = GC.GetAllocatedBytesForCurrentThread();
    var watch = Stopwatch.StartNew();
    scene.Run(frames);
    watch.Stop();
    long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesBefore;
    Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
        $"{kind}: {frames} frames in {watch.Elapsed.TotalSeconds:F3} s = {frames / watch.Elapsed.TotalSeconds:F0} frames/s, " +
        $"{watch.Elapsed.TotalMilliseconds * 1000.0 / frames:F1} us/frame, {(double)bytes / frames:F2} B/frame, " +
        $"{scene.World.TouchingPairCount} touching pairs, {scene.ContactEvents - eventsBefore} contact events, bodies' position sum {scene.BodyPositionSum.X:F6}, {scene.BodyPositionSum.Y:F6}"));
    return 0;
}

BenchmarkSwitcher.FromAssembly(typeof(HardCapScene).Assembly).Run(args);
return 0;
