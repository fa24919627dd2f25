using System.Diagnostics;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// The window's frame figures: frames presented, the time from the process's start to the first
/// frame, and the frame time's median, 99th percentile and maximum (from one presented frame to the next),
/// over the whole run or, once <see cref="StartSteady"/> was called, over the steady part.
/// Frame times go into a fixed histogram of 10 µs bins, so counting a frame allocates nothing however
/// long the run; a frame longer than the histogram still counts in the last bin and in the maximum.
/// </summary>
internal sealed class FrameClock
{
    /// <summary>Width of a bin: percentiles are exact to this.</summary>
    public const double BinMilliseconds = 0.01;

    /// <summary>The histogram covers frames up to 250 ms.</summary>
    private const int Bins = 25_000;

    private readonly int[] histogram = new int[Bins];
    private long lastTimestamp = -1;
    private long intervals;
    private double maxMilliseconds;
    private bool presentedAny;
    private long steadyStart = -1;
    private long steadyFramesBefore;

    /// <summary>Frames presented to the screen.</summary>
    public long PresentedFrames { get; private set; }

    /// <summary>Seconds from the process's start to the first presented frame, or null before it.</summary>
    public double? FirstFrameSeconds { get; private set; }

    /// <summary>Counts a frame presented now (a Stopwatch timestamp).</summary>
    public void Presented(long timestamp)
    {
        PresentedFrames++;
        if (!presentedAny)
        {
            presentedAny = true;
            FirstFrameSeconds = SinceProcessStart();
        }

        if (lastTimestamp >= 0)
        {
            AddInterval((timestamp - lastTimestamp) * 1000.0 / Stopwatch.Frequency);
        }

        lastTimestamp = timestamp;
    }

    /// <summary>From now on only the steady part counts: the frame times start over, and the summary adds
    /// the frames per second since this moment (the first frames load, compile and fill the caches).</summary>
    public void StartSteady(long timestamp)
    {
        Array.Clear(histogram);
        intervals = 0;
        maxMilliseconds = 0;
        steadyStart = timestamp;
        steadyFramesBefore = PresentedFrames;
    }

    /// <summary>Frames presented per second since <see cref="StartSteady"/>; null before it.</summary>
    public double? SteadyFramesPerSecond(long now) =>
        steadyStart < 0 ? null : (PresentedFrames - steadyFramesBefore) / Math.Max((now - steadyStart) / (double)Stopwatch.Frequency, 1e-9);

    /// <summary>Frame intervals counted.</summary>
    public long Intervals => intervals;

    public double MaxMilliseconds => maxMilliseconds;

    /// <summary>Adds one frame interval in milliseconds.</summary>
    public void AddInterval(double milliseconds)
    {
        if (!(milliseconds >= 0))
        {
            return;
        }

        int bin = (int)Math.Min(milliseconds / BinMilliseconds, Bins - 1);
        histogram[bin]++;
        intervals++;
        maxMilliseconds = Math.Max(maxMilliseconds, milliseconds);
    }

    /// <summary>The frame time below which <paramref name="fraction"/> of the frames fall, to the bin's
    /// upper edge (never above the longest frame); 0 with no frame counted.</summary>
    public double PercentileMilliseconds(double fraction)
    {
        if (intervals == 0)
        {
            return 0;
        }

        long rank = Math.Max(1, (long)Math.Ceiling(Mathf.Clamp01((float)fraction) * intervals));
        long seen = 0;
        for (int i = 0; i < Bins; i++)
        {
            seen += histogram[i];
            if (seen >= rank)
            {
                // the last bin holds every longer frame too: only the maximum is known there
                return i == Bins - 1 ? maxMilliseconds : Math.Min((i + 1) * BinMilliseconds, maxMilliseconds);
            }
        }

        return maxMilliseconds;
    }

    /// <summary>Writes the frame times, the frames presented and the start-up time into a summary.</summary>
    public void Report(RunReport report, long now)
    {
        report.Set("presentedFrames", PresentedFrames);
        if (SteadyFramesPerSecond(now) is { } steady)
        {
            report.Set("steadyFramesPerSecond", steady);
        }

        report.Set("frameMsP50", PercentileMilliseconds(0.5));
        report.Set("frameMsP99", PercentileMilliseconds(0.99));
        report.Set("frameMsMax", maxMilliseconds);
        if (FirstFrameSeconds is { } first)
        {
            report.Set("firstFrameSeconds", first);
        }
    }

    /// <summary>Null where the system does not tell when the process started.</summary>
    private static double? SinceProcessStart()
    {
        try
        {
            using Process self = Process.GetCurrentProcess();
            return (DateTime.Now - self.StartTime).TotalSeconds;
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            return null;
        }
    }
}
