using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// The --headless run: the same game with no window, every frame advancing by the target frame
/// duration, as fast as it goes. Prints one JSON line at the end.
/// </summary>
internal static class HeadlessRunner
{
    /// <summary>Frames at the start that warm caches and are left out of the allocation figure.</summary>
    private const double WarmUpFraction = 0.2;

    public static int Run(GameOptions gameOptions, LaunchOptions options, TextWriter output, Action<Engine>? scene = null)
    {
        var app = new GameApp(gameOptions) { SceneOverride = scene };
        app.Start();
        var host = new HeadlessHost(app.Engine, HeadlessHost.DefaultFrameDuration);
        var replays = new ReplayHost(app);
        double seconds = options.Seconds ?? 10.0;
        long frames = gameOptions.Player?.FrameCount ?? (long)Math.Ceiling(seconds / host.FrameDuration - 1e-6);
        long warmUp = (long)(frames * WarmUpFraction);

        // Ctrl+C, a polite kill or a closed terminal end the run early but still the normal way: quit
        // is raised (the game saves) and the summary printed
        bool stopRequested = false;
        var watchdog = new QuitWatchdog();
        void Stop(PosixSignalContext signal)
        {
            signal.Cancel = true;
            Volatile.Write(ref stopRequested, true);
            watchdog.Arm(signal.Signal);
        }

        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
        using var hangUp = PosixSignalRegistration.Create(PosixSignal.SIGHUP, Stop);

        if (options.ScreenshotPath is not null)
        {
            Log.Error("HeadlessRunner/Run", "--screenshot needs the window; a headless run draws nothing, so no picture is written");
        }

        Log.Info("HeadlessRunner/Run", gameOptions.Player is not null
            ? "Playing the replay's " + frames.ToString(CultureInfo.InvariantCulture) + " frames"
            : "Running " + seconds.ToString(CultureInfo.InvariantCulture) + " s of game time, " + frames.ToString(CultureInfo.InvariantCulture) + " frames");
        // the steady part's bytes go apart by where they were made: in the frames of a round, and in
        // the frames around them (a round's end, the save, the shop, the title)
        SharedVariable<bool>? inRound = app.Assets.Find<SharedVariable<bool>>(RecoilTide.Content.GameAssets.GameStarted);
        var clock = Stopwatch.StartNew();
        long done = 0;
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long roundBytes = 0, roundFrames = 0, transitionBytes = 0;
        while (done < frames && !Volatile.Read(ref stopRequested))
        {
            bool steady = done >= warmUp;
            if (done == warmUp)
            {
                allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            }

            bool roundBefore = inRound is { Value: true };
            long before = steady ? GC.GetAllocatedBytesForCurrentThread() : 0;
            host.FrameDuration = replays.BeforeUpdate(HeadlessHost.DefaultFrameDuration);
            host.Step();
            done++;
            if (steady)
            {
                long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
                if (roundBefore && inRound is { Value: true })
                {
                    roundBytes += bytes;
                    roundFrames++;
                }
                else
                {
                    transitionBytes += bytes;
                }
            }
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        // the state as played, before quitting saves and tears anything down
        string digest = app.Report.DigestState(app.Engine).Hex;
        host.Quit();
        watchdog.MarkServed();

        // the save was served; the last upload gets a few seconds more
        app.Shutdown();
        clock.Stop();

        frames = done;
        RunReport report = app.Report;
        report.Set("frames", frames);
        report.Set("simulatedSeconds", app.Engine.Time.Time);
        report.Set("wallSeconds", clock.Elapsed.TotalSeconds);
        report.Set("framesPerSecond", frames / Math.Max(clock.Elapsed.TotalSeconds, 1e-9));
        if (roundFrames > 0)
        {
            // play itself: the frames of rounds alone; what the rest made is counted apart
            report.Set("allocatedBytesPerFrame", (double)roundBytes / roundFrames);
            report.Set("roundFrames", roundFrames);
            report.Set("transitionBytes", transitionBytes);
        }
        else if (done > warmUp)
        {
            // no round in the steady part (the title, a demo): every frame of it
            report.Set("allocatedBytesPerFrame", (double)allocated / (done - warmUp));
        }
        else
        {
            // stopped while warming up: a figure over those frames would not be the steady one
            report.Set("allocatedBytesPerFrameOmitted", "stopped after " + done.ToString(CultureInfo.InvariantCulture) + " frames, before the steady part that starts at frame " + warmUp.ToString(CultureInfo.InvariantCulture));
        }

        report.Set("saveFailures", Persistence.SaveData.SaveFailures);
        report.Set("errorLines", Log.ErrorLines);
        report.Set("seed", app.Engine.Random.Seed);
        report.Set("stateDigest", digest);
        output.WriteLine(report.ToJson());
        return 0;
    }
}
