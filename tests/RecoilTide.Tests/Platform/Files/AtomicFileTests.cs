/*
 * Checks how AtomicFile replaces a file by way of a temporary name, keeps the previous content as
 * a backup and fails without harm to what was there. The first tests write through WriteAllText or
 * WriteAllBytes in a TempFolder and then look at the files left. The later ones run WriteNew and
 * CopyNew twice, with native true and false, and require the same result. Outcome turns a run into
 * one string, so success and failure compare alike; Attempt sets up a named situation, and Make
 * puts an obstacle at a name.
 */
using System.Diagnostics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Files;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_file_and_keeps_the_previous_one_as_the_backup()
    {
        using var temp = new TempFolder();
        string path = temp.File("data");
        File.WriteAllText(path, "old");

        // Null means the backup was made; otherwise the call returns the reason why it was not.
        Assert.Null(AtomicFile.WriteAllText(path, "new", temp.File("data.bak")));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(temp.File("data.bak")));
        // Just these two names may remain, so no temporary file is left behind. They are sorted
        // because GetFiles promises no order.
        Assert.Equal(["data", "data.bak"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>What may stand at the backup's names: the write goes ahead, says why there is no backup,
    /// and leaves the thing alone.</summary>
    [Theory]
    [InlineData("data.bak", "folder", "is a folder")]
    [InlineData("data.bak.tmp", "folder", "is a folder")]
    [InlineData("data.bak", "fifo", "is not a regular file")]
    [InlineData("data.bak.tmp", "fifo", "is not a regular file")]
    [InlineData("data.bak.tmp", "device", "is not a regular file")]
    public void A_backup_that_cannot_be_made_never_fails_the_write(string name, string kind, string said)
    {
        using var temp = new TempFolder();
        // Fifos and /dev/null need Unix, so on Windows these cases end here without checking
        // anything.
        if (OperatingSystem.IsWindows() && kind != "folder")
        {
            return;
        }

        string path = temp.File("data");
        File.WriteAllText(path, "old");
        Make(kind, temp.File(name));

        string? failure = AtomicFile.WriteAllText(path, "new", temp.File("data.bak"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.NotNull(failure);
        Assert.Contains(temp.File(name) + " " + said, failure);
        // The probe follows links, so the link to /dev/null counts as Other, like a fifo. A
        // regular file here would mean the backup had taken the obstacle's place.
        Assert.True(Kind(kind) == FileProbe.Kind(temp.File(name)), name + " was replaced");
    }

    [Fact]
    public void A_write_that_fails_leaves_the_backup_as_it_was()
    {
        using var temp = new TempFolder();
        string path = temp.File("data");
        File.WriteAllText(path, "current");
        File.WriteAllText(temp.File("data.bak"), "previous");
        // A folder at the file's own temporary name stops the write itself, while one at
        // data.bak.tmp costs only the backup.
        Directory.CreateDirectory(temp.File("data.tmp"));

        IOException e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new", temp.File("data.bak")));

        Assert.Contains("data.tmp is a folder", e.Message);
        Assert.Equal("current", File.ReadAllText(path));
        // If the backup were renewed before the new file was written, it would now say "current"
        // and the previous content would be lost for a write that never happened.
        Assert.Equal("previous", File.ReadAllText(temp.File("data.bak")));
    }

    [UnixFact]
    public void A_link_left_at_the_temporary_name_is_replaced_never_written_through()
    {
        using var temp = new TempFolder();
        string elsewhere = temp.File("someone-elses");
        File.WriteAllText(elsewhere, "theirs");
        // Opening this name for writing in the usual way would follow the link and overwrite the
        // other file.
        File.CreateSymbolicLink(temp.File("data.tmp"), elsewhere);

        AtomicFile.WriteAllText(temp.File("data"), "ours");

        Assert.Equal("theirs", File.ReadAllText(elsewhere));
        Assert.Equal("ours", File.ReadAllText(temp.File("data")));
        // The finished file must be a real one: moving the link itself into place would leave a
        // link target here.
        Assert.Null(new FileInfo(temp.File("data")).LinkTarget);
        Assert.False(File.Exists(temp.File("data.tmp")));
    }

    [UnixFact]
    public void A_file_written_again_with_its_backup_allocates_nothing()
    {
        using var temp = new TempFolder();
        string path = temp.File("data");
        string backup = temp.File("data.bak");
        byte[] data = new byte[20_000];
        Random.Shared.NextBytes(data);
        // Each run writes a different first byte, so the file and its backup can be told apart
        // afterwards.
        byte flip = 0;

        long allocated = Allocations.Measure(
            () =>
            {
                data[0] = flip++;
                Assert.Null(AtomicFile.WriteAllBytes(path, data, backup));
            },
            repeats: 5,
            warmUps: 2);

        Assert.Equal(0, allocated);
        Assert.Equal(data, File.ReadAllBytes(path));
        // The backup holds the write before the last, whose first byte was one lower: if the last
        // run wrote 6, the backup must start with 5.
        data[0]--;
        Assert.Equal(data, File.ReadAllBytes(backup));
        Assert.Equal(["data", "data.bak"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>The new file's write and the backup's copy, on the system's calls and through the runtime's
    /// handles: the same bytes when they succeed, the same exception and message and the same files left
    /// when they fail.</summary>
    [UnixTheory]
    [InlineData("nothing there")]
    [InlineData("missing folder")]
    [InlineData("folder at the name")]
    [InlineData("file at the name")]
    [InlineData("read-only folder")]
    [InlineData("copy of nothing")]
    [InlineData("copy of a folder")]
    [InlineData("copy into a missing folder")]
    public void The_system_calls_succeed_and_fail_as_the_runtime_does(string situation)
    {
        // Attempt is marked as unsupported on Windows, and the platform analyzer accepts this
        // check as keeping the calls off it.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        (string native, string[] nativeFiles) = Attempt(situation, native: true);
        (string runtime, string[] runtimeFiles) = Attempt(situation, native: false);

        // The runtime's result is the expected one. Agreement alone would also pass if both went
        // wrong in the same way, so the checks after it say which situations must succeed or fail.
        Assert.Equal(runtime, native);
        Assert.Equal(runtimeFiles, nativeFiles);
        if (situation == "nothing there")
        {
            Assert.Equal("done", native);
        }
        else if (situation != "read-only folder" || !Environment.IsPrivilegedProcess)
        {
            // root writes into a folder without write permission; everything else fails
            Assert.NotEqual("done", native);
        }
    }

    [SmallDiskFact]
    public void On_a_full_or_read_only_disk_the_system_calls_fail_as_the_runtime_does()
    {
        using var disk = new SmallDisk(64 * 1024);
        // Written before the disk is filled, since there would be no room for it afterwards.
        File.WriteAllText(Path.Combine(disk.Path, "original"), "kept");
        disk.Fill();
        byte[] data = new byte[32 * 1024];
        string full = WriteBoth(disk.Path, data);
        Assert.Contains("No space left on device", full);

        disk.MakeReadOnly();
        string readOnly = WriteBoth(disk.Path, data);
        Assert.Contains("Read-only file system", readOnly);

        // Runs a write and a copy each way and returns the two native outcomes joined. The list
        // holds native write, native copy, runtime write and runtime copy, so 0 is compared with 2
        // and 1 with 3.
        static string WriteBoth(string folder, byte[] data)
        {
            string temporary = Path.Combine(folder, "data.tmp");
            string copy = Path.Combine(folder, "copy.tmp");
            string original = Path.Combine(folder, "original");
            var outcomes = new List<string>();
            foreach (bool native in new[] { true, false })
            {
                outcomes.Add(Outcome(() => AtomicFile.WriteNew(temporary, AtomicFile.Terminated(temporary), data, native)));
                // A failed write may leave a partial file. It has to go before the next round,
                // which would otherwise fail because the name is taken.
                if (File.Exists(temporary))
                {
                    File.Delete(temporary);
                }

                outcomes.Add(Outcome(() => AtomicFile.CopyNew(original, AtomicFile.Terminated(original), copy, AtomicFile.Terminated(copy), native)));
                if (File.Exists(copy))
                {
                    File.Delete(copy);
                }
            }

            Assert.Equal(outcomes[2], outcomes[0]);
            Assert.Equal(outcomes[3], outcomes[1]);
            Assert.NotEqual("done", outcomes[0]);
            Assert.NotEqual("done", outcomes[1]);
            return outcomes[0] + " / " + outcomes[1];
        }
    }

    /// <summary>
    /// Sets up the situation in a fresh folder, runs one write or copy there and returns its
    /// outcome with a listing of what is left. Both ways thus start from the same state.
    /// </summary>
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    private static (string Outcome, string[] Files) Attempt(string situation, bool native)
    {
        using var temp = new TempFolder();
        string folder = temp.Path;
        string original = temp.File("original");
        File.WriteAllText(original, "the original");
        string target = temp.File("data.tmp");
        // "nothing there" has no case: the target is free and its folder exists, so the write can
        // succeed.
        switch (situation)
        {
            case "missing folder":
            case "copy into a missing folder":
                target = Path.Combine(folder, "gone", "data.tmp");
                break;
            case "folder at the name":
                Directory.CreateDirectory(target);
                break;
            case "file at the name":
                File.WriteAllText(target, "someone else's");
                break;
            case "read-only folder":
                // The variable moves to the locked folder so that the permissions are given back
                // to that one at the end.
                folder = temp.File("locked");
                Directory.CreateDirectory(folder);
                target = Path.Combine(folder, "data.tmp");
                // Without write permission the folder can be entered and listed, but no name can
                // be created in it.
                File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
                break;
            case "copy of nothing":
                original = temp.File("missing");
                break;
            case "copy of a folder":
                original = temp.File("a-folder");
                Directory.CreateDirectory(original);
                break;
        }

        byte[] data = "the new bytes"u8.ToArray();
        string outcome = Outcome(() =>
        {
            // The situation's first word chooses the operation, so a new copy case must have a
            // name that starts with "copy".
            if (situation.StartsWith("copy", StringComparison.Ordinal))
            {
                AtomicFile.CopyNew(original, AtomicFile.Terminated(original), target, AtomicFile.Terminated(target), native);
            }
            else
            {
                AtomicFile.WriteNew(target, AtomicFile.Terminated(target), data, native);
            }
        });

        if (outcome == "done")
        {
            Assert.Equal(situation.StartsWith("copy", StringComparison.Ordinal) ? "the original"u8.ToArray() : data, File.ReadAllBytes(target));
        }

        // the folder's contents as left, with each file's text
        string[] files = Directory.EnumerateFileSystemEntries(temp.Path, "*", SearchOption.AllDirectories)
            .Select(p => Path.GetRelativePath(temp.Path, p) + (File.Exists(p) ? "=" + File.ReadAllText(p) : "/"))
            .Order(StringComparer.Ordinal)
            .ToArray();
        // Write permission comes back only after the listing, so that the locked folder can be
        // removed with the rest.
        if (Directory.Exists(folder))
        {
            File.SetUnixFileMode(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }

        // Messages quote full paths, and each attempt has its own folder. With the folder's path
        // replaced, ".../data.tmp" reads "FOLDER/data.tmp" in both and the texts can be compared.
        return (outcome.Replace(temp.Path, "FOLDER", StringComparison.Ordinal), files);
    }

    /// <summary>
    /// Catches every exception and keeps its full type name beside the message, so two different
    /// exceptions with the same text still count as different.
    /// </summary>
    private static string Outcome(Action write)
    {
        try
        {
            write();
            return "done";
        }
        catch (Exception e)
        {
            return e.GetType().FullName + ": " + e.Message;
        }
    }

    private static FileKind Kind(string kind) => kind == "folder" ? FileKind.Directory : FileKind.Other;

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                // The fifo is made by the system's mkfifo command, and the wait makes sure it
                // exists before the test goes on.
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                // A link to /dev/null serves as the device, because creating a device node takes
                // root rights.
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
    }
}
