using System.Diagnostics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Files;

/// <summary>Starts processes as fast as it can while it writes: it runs alone, so the other tests' own
/// processes are not held up by it.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AtomicFileProcessTests
{
    /// <summary>A process started while a file is written holds a copy of its descriptor for a moment: the
    /// file's lock must still go with the write, or reading it straight after fails as "in use".</summary>
    [UnixFact]
    public void A_file_written_while_processes_start_can_be_read_at_once()
    {
        using var temp = new TempFolder();
        string path = temp.File("data");
        using var stop = new CancellationTokenSource();
        Thread[] starters = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var process = Process.Start(new ProcessStartInfo("true") { UseShellExecute = false });
                process?.WaitForExit();
            }
        })).ToArray();
        foreach (Thread starter in starters)
        {
            starter.Start();
        }

        try
        {
            var deadline = Stopwatch.StartNew();
            for (int i = 0; deadline.Elapsed < TimeSpan.FromSeconds(2) && i < 1000; i++)
            {
                string text = "write " + i;
                AtomicFile.WriteAllText(path, text, temp.File("data.bak"));
                Assert.Equal(text, File.ReadAllText(path));
            }
        }
        finally
        {
            stop.Cancel();
            foreach (Thread starter in starters)
            {
                starter.Join();
            }
        }
    }
}
