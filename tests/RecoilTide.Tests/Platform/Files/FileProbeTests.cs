/*
 * Checks how FileProbe.Kind sorts names into regular file, directory, other and missing, with
 * links judged by what they lead to.
 */
using System.Diagnostics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Files;

public sealed class FileProbeTests
{
    [UnixFact]
    public void Each_kind_of_name_is_told_apart_following_links()
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("file"), "x");
        Directory.CreateDirectory(temp.File("folder"));
        using (Process mkfifo = Process.Start("mkfifo", [temp.File("fifo")]))
        {
            mkfifo.WaitForExit();
        }

        File.CreateSymbolicLink(temp.File("link-to-file"), temp.File("file"));
        File.CreateSymbolicLink(temp.File("link-to-fifo"), temp.File("fifo"));
        // The link itself exists but its target does not. Since links are followed, it must read
        // as Missing, just like a name that was never there.
        File.CreateSymbolicLink(temp.File("dangling"), temp.File("gone"));

        var kinds = new Dictionary<string, FileKind>
        {
            ["file"] = FileKind.Regular,
            ["folder"] = FileKind.Directory,
            ["fifo"] = FileKind.Other,
            ["link-to-file"] = FileKind.Regular,
            ["link-to-fifo"] = FileKind.Other,
            ["dangling"] = FileKind.Missing,
            ["missing"] = FileKind.Missing,
        };
        // The name goes into the failure message, because one test covers all the kinds.
        foreach ((string name, FileKind kind) in kinds)
        {
            Assert.True(FileProbe.Kind(temp.File(name)) == kind, name + " is " + FileProbe.Kind(temp.File(name)) + ", not " + kind);
        }

        // A device is neither a file nor a folder, so it falls under Other with the fifo.
        Assert.Equal(FileKind.Other, FileProbe.Kind("/dev/null"));
    }
}
