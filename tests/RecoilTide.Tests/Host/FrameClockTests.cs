/*
 * Feeds FrameClock known times and checks the figures it derives. Intervals go in directly through
 * AddInterval or as timestamps through Presented, so no test waits for real frames.
 */
using System.Diagnostics;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Host;

/// <summary>The window's frame figures from known frame times.</summary>
public sealed class FrameClockTests
{
    [Fact]
    public void Percentiles_come_from_the_frame_times_to_a_bins_width_and_the_maximum_is_exact()
    {
        var clock = new FrameClock();
        // 98 frames of 3.305 ms, one of 12.005 ms (mid-bin) and one of 400 ms (past the histogram's end)
        for (int i = 0; i < 98; i++)
        {
            clock.AddInterval(3.305);
        }

        clock.AddInterval(12.005);
        clock.AddInterval(400.0);

        Assert.Equal(100, clock.Intervals);
        // Of 100 sorted frames, places 1 to 98 hold 3.305, place 99 holds 12.005 and place 100
        // holds 400. A percentile may read up to one bin too high, never too low.
        Assert.InRange(clock.PercentileMilliseconds(0.5), 3.305, 3.305 + FrameClock.BinMilliseconds);
        Assert.InRange(clock.PercentileMilliseconds(0.98), 3.305, 3.305 + FrameClock.BinMilliseconds);
        Assert.InRange(clock.PercentileMilliseconds(0.99), 12.005, 12.005 + FrameClock.BinMilliseconds);
        // 400 ms lies beyond the histogram, so only the separately kept maximum can give it
        // exactly.
        Assert.Equal(400.0, clock.PercentileMilliseconds(1.0));
        Assert.Equal(400.0, clock.MaxMilliseconds);
    }

    [Fact]
    public void With_no_frame_the_figures_are_zero_and_a_bad_interval_is_ignored()
    {
        var clock = new FrameClock();
        clock.AddInterval(double.NaN);
        clock.AddInterval(-1.0);

        Assert.Equal(0, clock.Intervals);
        Assert.Equal(0.0, clock.PercentileMilliseconds(0.99));
    }

    [Fact]
    public void Presented_frames_give_their_intervals_and_the_steady_part_starts_over()
    {
        var clock = new FrameClock();
        // Times are in Stopwatch units, so a hundredth of its frequency is 10 ms on any machine.
        long tick = Stopwatch.Frequency / 100; // 10 ms
        long now = 1000 * tick;
        for (int i = 0; i < 5; i++)
        {
            clock.Presented(now += 5 * tick); // 50 ms while loading
        }

        Assert.Equal(5, clock.PresentedFrames);
        // The first frame has no predecessor, so five frames give four intervals.
        Assert.Equal(4, clock.Intervals);
        Assert.True(clock.FirstFrameSeconds > 0, "the time to the first frame is known on this system");
        Assert.InRange(clock.MaxMilliseconds, 49.9, 50.1);

        // Starting the steady part clears the intervals and the 50 ms maximum but keeps the count
        // of presented frames, hence 15 frames and 10 intervals below.
        clock.StartSteady(now);
        for (int i = 0; i < 10; i++)
        {
            clock.Presented(now += tick);
        }

        Assert.Equal(15, clock.PresentedFrames);
        Assert.Equal(10, clock.Intervals);
        Assert.InRange(clock.MaxMilliseconds, 9.9, 10.1);
        // Ten frames over 100 ms make 100 per second.
        Assert.InRange(clock.SteadyFramesPerSecond(now)!.Value, 99.0, 101.0);

        var report = new RunReport();
        clock.Report(report, now);
        string json = report.ToJson();
        foreach (string key in new[] { "presentedFrames", "steadyFramesPerSecond", "frameMsP50", "frameMsP99", "frameMsMax", "firstFrameSeconds" })
        {
            Assert.Contains("\"" + key + "\"", json);
        }
    }
}
