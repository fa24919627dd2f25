using System.Globalization;
using System.Runtime.InteropServices;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// A quit signal is served on the main thread, so that the game saves the normal way. If that thread
/// is stuck (in an open that never returns, say) the signal would otherwise be ignored for ever, the
/// data folder staying locked: once armed by a signal, this ends the process with exit 1 and one line
/// after <see cref="Grace"/> unless the main thread has served the quit by then.
/// </summary>
internal sealed class QuitWatchdog(TimeSpan grace, Action<string> end)
{
    /// <summary>How long the main thread has to serve a quit signal.</summary>
    public static readonly TimeSpan DefaultGrace = TimeSpan.FromSeconds(5);

    private const int Idle = 0;
    private const int Armed = 1;
    private const int Served = 2;
    private const int Ended = 3;

    private int state;

    /// <summary>The watchdog of a real process: its end writes the line and exits with code 1.</summary>
    public QuitWatchdog()
        : this(DefaultGrace, EndProcess)
    {
    }

    public TimeSpan Grace { get; } = grace;

    /// <summary>Starts the countdown, once; called from the signal handler's thread.</summary>
    public void Arm(PosixSignal signal)
    {
        if (Interlocked.CompareExchange(ref state, Armed, Idle) != Idle)
        {
            return;
        }

        var thread = new Thread(() =>
        {
            Thread.Sleep(Grace);
            if (Interlocked.CompareExchange(ref state, Ended, Armed) == Armed)
            {
                end("Recoil Tide did not quit within " + Grace.TotalSeconds.ToString(CultureInfo.InvariantCulture) + " s of " + signal +
                    " (the game is stuck); it ends now, with exit code 1, and its last save stands as it was written.");
            }
        })
        {
            IsBackground = true,
            Name = "Quit watchdog",
        };
        thread.Start();
    }

    /// <summary>The main thread has quit the normal way: no countdown may end the process any more.</summary>
    public void MarkServed() => Interlocked.Exchange(ref state, Served);

    private static void EndProcess(string line)
    {
        Console.Error.WriteLine(line);
        Console.Error.Flush();
        Environment.Exit(1);
    }
}
