/*
 * Lets a child process save repeatedly into one folder, kills it after a short delay and checks
 * that the file left behind decodes and has lost no reported progress. The folder is kept between
 * rounds, so each child starts from what the last kill left and the playtime must not fall.
 * RunAndKill hands back the playtime the child reported, which is the lower bound for the load
 * that follows.
 */
using System.Diagnostics;
using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Kills a process that saves over and over, at seeded moments, and loads what it left.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveCrashTests
{
    private const int Kills = 12;

    [Fact]
    public void A_save_killed_at_any_moment_leaves_a_loadable_file()
    {
        using var folder = new SaveFolder();
        // The fixed seed repeats the same delays in each run; the exact point of the kill still
        // depends on scheduling.
        var random = new Random(1234);
        int lastPlaytime = 0;
        for (int round = 0; round < Kills; round++)
        {
            int readyAt = RunAndKill(folder.Path, delayMs: random.Next(0, 40));

            // Decoded directly, before LoadGame, because LoadGame could fall back to the backup
            // and hide a broken main file.
            BinaryDataContainer? main = SaveFormat.TryDecode(File.ReadAllBytes(folder.SavePath), out string? failure);
            Assert.True(main is not null, "after kill " + round + " the save did not decode: " + failure);

            SaveData.ResetForTests();
            SaveData.LoadGame();
            int playtime = SaveData.saveGame.playtime;
            // The child goes on saving during the delay, so more than it reported is fine: after
            // "ready 7", a loaded 9 passes and a 6 fails.
            Assert.True(playtime >= readyAt && playtime >= lastPlaytime, $"kill {round}: loaded playtime {playtime}, the child had saved {readyAt}, the last load gave {lastPlaytime}");
            Assert.Empty(folder.AsideCopies());
            lastPlaytime = playtime;
        }
    }

    /// <summary>Starts the child, waits for its first save, lets it run a little, kills it; the playtime it reported.</summary>
    private static int RunAndKill(string dataDir, int delayMs)
    {
        string dll = Path.Combine(AppContext.BaseDirectory, "RecoilTide.Demos.dll");
        var start = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { dll, "save-stress", "--data-dir", dataDir })
        {
            start.ArgumentList.Add(arg);
        }

        using Process child = Process.Start(start) ?? throw new InvalidOperationException("The child did not start.");
        var errors = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // The handler runs on another thread, hence the concurrent queue. Draining the error
        // stream also keeps the child from blocking on a full pipe.
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is { Length: > 0 } text)
            {
                errors.Enqueue(text);
            }
        };
        child.BeginErrorReadLine();
        try
        {
            string? line = child.StandardOutput.ReadLine();
            Assert.True(line is not null && line.StartsWith("ready ", StringComparison.Ordinal), "the child said: " + line);
            Thread.Sleep(delayMs);
            return int.Parse(line["ready ".Length..], System.Globalization.CultureInfo.InvariantCulture);
        }
        finally
        {
            // The kill happens here on the successful path too: the return value is computed
            // first, then this block runs.
            if (!child.HasExited)
            {
                child.Kill(entireProcessTree: true);
            }

            // Without a timeout this also waits for the redirected error output to end, so the
            // queue is complete when it is checked.
            child.WaitForExit();
            Assert.True(errors.IsEmpty, "the child logged: " + string.Join(Environment.NewLine, errors));
        }
    }
}
