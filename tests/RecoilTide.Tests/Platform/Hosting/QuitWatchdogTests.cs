/*
 * Checks the watchdog that ends the process when a quit signal is not served within a grace time.
 * The tests pass a callback in place of a real exit: Arm starts the wait, and MarkServed calls it
 * off.
 */
using System.Runtime.InteropServices;
using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Tests.Platform.Hosting;

public sealed class QuitWatchdogTests
{
    private static readonly TimeSpan Grace = TimeSpan.FromMilliseconds(50);

    [Fact]
    public void A_quit_signal_the_main_thread_never_serves_ends_the_process_once_with_a_line_naming_the_signal()
    {
        var ended = new List<string>();
        using var fired = new ManualResetEventSlim();
        var watchdog = new QuitWatchdog(Grace, line =>
        {
            // The callback may run on another thread than the test, so both sides take the lock
            // around the list.
            lock (ended)
            {
                ended.Add(line);
            }

            fired.Set();
        });

        watchdog.Arm(PosixSignal.SIGTERM);
        // The second signal must neither end the process again nor replace the first one's name in
        // the line.
        watchdog.Arm(PosixSignal.SIGINT);

        Assert.True(fired.Wait(TimeSpan.FromSeconds(30)), "the watchdog never ended the process");
        // Four more graces, 200 ms, give a second ending time to show up.
        Thread.Sleep(Grace * 4);
        lock (ended)
        {
            string line = Assert.Single(ended);
            Assert.Contains("SIGTERM", line);
            Assert.Contains("exit code 1", line);
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_quit_served_before_or_after_the_signal_never_ends_the_process(bool servedFirst)
    {
        // a grace far above the few instructions between the two calls
        TimeSpan grace = TimeSpan.FromMilliseconds(400);
        int ends = 0;
        var watchdog = new QuitWatchdog(grace, _ => Interlocked.Increment(ref ends));
        if (servedFirst)
        {
            // The order must not matter: a quit already served also cancels a signal that comes
            // later.
            watchdog.MarkServed();
            watchdog.Arm(PosixSignal.SIGHUP);
        }
        else
        {
            watchdog.Arm(PosixSignal.SIGHUP);
            watchdog.MarkServed();
        }

        Thread.Sleep(grace * 3);
        Assert.Equal(0, Volatile.Read(ref ends));
    }
}
