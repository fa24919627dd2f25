/*
 * Puts a damaged, oversized or non-regular file at the save's path, runs SaveData.LoadGame and
 * then checks the loaded container, the log and what lies in the folder. A refused regular file
 * has to be renamed aside with its content intact, while a fifo, folder or device has to stay
 * where it is. RenameMember produces damage that leaves the file's length and structure alone, so
 * only a check of the names can notice it. SaveData keeps static state, so tests that start the
 * game several times call ResetForTests before each load.
 */
using System.Diagnostics;
using System.Text;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>Files that are damaged in ways that decode, that are not files at all, or that are far too
/// large: each is refused without losing anything, and the backup is loaded.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveDamageTests
{
    /// <summary>Every member name the save holds: the container's, its records', the dictionaries' and their pairs'.</summary>
    public static TheoryData<string> MemberNames => new()
    {
        "purchaseData", "currencyData", "itemUpgraderData", "achievementData", "miscData", SaveFormat.PlaytimeMember,
        "applicableDrops", "equippedGunIndex", "currentCurrency", "currentUpgradeLevel", "rewarded", "gpgsUploaded",
        "Version", "Comparer", "HashSize", "KeyValuePairs", "key", "value",
    };

    [Theory]
    [MemberData(nameof(MemberNames))]
    public void A_member_name_changed_by_one_byte_makes_the_save_damaged_it_is_kept_aside_and_the_backup_loads(string member)
    {
        using var folder = new SaveFolder();
        byte[] good = SaveFormat.Encode(SaveSamples.Full());
        byte[] damaged = RenameMember(good, member);
        // The backup holds the undamaged bytes, so a full container after the load can only have
        // come from there.
        File.WriteAllBytes(folder.BackupPath, good);
        File.WriteAllBytes(folder.SavePath, damaged);

        SaveData.LoadGame();

        Assert.Equal(SaveSamples.Describe(SaveSamples.Full()), SaveSamples.Describe(SaveData.saveGame));
        string aside = Assert.Single(folder.AsideCopies());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Contains(folder.LogSink.Infos, l => l.Contains("could not be read", StringComparison.Ordinal) && l.Contains(folder.SavePath, StringComparison.Ordinal));
        Assert.True(folder.LogSink.Contains("Loaded the backup"));
    }

    [Fact]
    public void A_damaged_file_is_renamed_aside_once_however_often_the_game_starts_and_a_half_made_copy_is_removed()
    {
        using var folder = new SaveFolder();
        byte[] damaged = RenameMember(SaveFormat.Encode(SaveSamples.Full()), "currencyData");
        File.WriteAllBytes(folder.SavePath, damaged);
        // Named like an aside copy that was still being written when the process ended; the next
        // load has to remove it and not count it as a kept file.
        string leftover = folder.SavePath + SaveData.UnreadableSuffix + "20200101T000000000Z.tmp";
        File.WriteAllBytes(leftover, damaged.AsSpan(0, 10).ToArray());

        // The first start moves the file away; the second and third find nothing at the save's
        // name, so no further copies may appear.
        for (int start = 0; start < 3; start++)
        {
            SaveData.ResetForTests();
            SaveData.LoadGame();
        }

        string aside = Assert.Single(folder.AsideCopies());
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.False(File.Exists(leftover));
        Assert.False(File.Exists(folder.SavePath), "renamed, not copied: nothing is left at the save's name");

        // other damage is another file: it is kept too
        File.WriteAllBytes(folder.SavePath, RenameMember(SaveFormat.Encode(SaveSamples.Full()), "miscData"));
        // Aside names end in a time stamp that runs down to milliseconds, so the pause gives the
        // second copy a name of its own.
        Thread.Sleep(5);
        SaveData.ResetForTests();
        SaveData.LoadGame();
        Assert.Equal(2, folder.AsideCopies().Length);
    }

    [Fact]
    public void A_file_far_over_the_limit_is_refused_by_its_length_without_being_read()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.BackupPath, SaveFormat.Encode(SaveSamples.Full()));
        using (var huge = new FileStream(folder.SavePath, FileMode.CreateNew))
        {
            // The file begins with a valid save, so its first bytes give no reason to refuse it;
            // SetLength then stretches it to three times the limit.
            huge.Write(SaveFormat.Encode(SaveSamples.Full()));
            huge.SetLength(3L * SaveFormat.MaxFileBytes);
        }

        // A rename keeps the inode number and a copy gets a new one. Outside Linux both values are
        // null, so the comparison only tells something there.
        string? identity = Inode(folder.SavePath);

        // No warm-up runs, because the first load already renames the huge file and a second one
        // would no longer meet it.
        long allocated = Allocations.Measure(SaveData.LoadGame, warmUps: 0);

        // With a limit of 16 MB the bound is 4 MB: room enough for loading the backup, but not for
        // a buffer that holds the huge file.
        Assert.True(allocated < SaveFormat.MaxFileBytes / 4, allocated + " bytes allocated to refuse it");
        Assert.Equal(SaveSamples.Describe(SaveSamples.Full()), SaveSamples.Describe(SaveData.saveGame));
        Assert.True(folder.LogSink.Contains("larger than " + SaveFormat.MaxFileBytes));

        // kept aside by renaming it: the very same file, not a copy of its 48 MB
        string aside = Assert.Single(folder.AsideCopies());
        Assert.False(File.Exists(folder.SavePath));
        Assert.Equal(3L * SaveFormat.MaxFileBytes, new FileInfo(aside).Length);
        Assert.Equal(identity, Inode(aside));
    }

    public static TheoryData<string> NotFiles => new() { "fifo", "folder", "device" };

    [UnixTheory]
    [MemberData(nameof(NotFiles))]
    public void Something_that_is_not_a_regular_file_at_the_save_name_is_left_alone_the_backup_loads_and_saves_fail_visibly(string kind)
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.BackupPath, SaveFormat.Encode(SaveSamples.Full()));
        switch (kind)
        {
            case "fifo":
                // The pipe gets no writer, so a loader that simply opened it for reading would
                // block.
                using (Process mkfifo = Process.Start("mkfifo", [folder.SavePath]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            case "folder":
                Directory.CreateDirectory(folder.SavePath);
                break;
            default:
                // The device delivers zeros without end, so reading until the end of the file
                // would never finish.
                File.CreateSymbolicLink(folder.SavePath, "/dev/zero");
                break;
        }

        // Runs on another thread so that a hang turns into a failed test after 20 seconds instead
        // of stopping the whole run.
        var load = Task.Run(SaveData.LoadGame);
        if (!load.Wait(TimeSpan.FromSeconds(20)))
        {
            // a write end lets the stuck open return, so the test process is not left hanging too
            using var unblock = new FileStream(folder.SavePath, FileMode.Open, FileAccess.Write);
            Assert.Fail("loading hung on the " + kind);
        }

        Assert.Equal(SaveSamples.Describe(SaveSamples.Full()), SaveSamples.Describe(SaveData.saveGame));
        string line = Assert.Single(folder.LogSink.Errors);
        Assert.Contains(folder.SavePath + " is not a regular file", line);
        Assert.Empty(folder.AsideCopies());

        SaveData.SaveGame();

        Assert.Equal(1, SaveData.SaveFailures);
        Assert.Contains(folder.SavePath, SaveData.LastSaveFailure);
        // A save that finished by renaming its new file over this name could replace a fifo or a
        // link; the entry must still be what it was.
        Assert.NotEqual(FileKind.Regular, FileProbe.Kind(folder.SavePath));
    }

    [UnixFact]
    public void A_symbolic_link_to_a_good_save_loads_it()
    {
        using var folder = new SaveFolder();
        string target = Path.Combine(folder.Path, "real.sgm");
        File.WriteAllBytes(target, SaveFormat.Encode(SaveSamples.Full()));
        // The check for a regular file has to judge the link's target: this link leads to one and
        // loads without an error, while a link to a device is refused.
        File.CreateSymbolicLink(folder.SavePath, target);

        SaveData.LoadGame();

        Assert.Equal(SaveSamples.Describe(SaveSamples.Full()), SaveSamples.Describe(SaveData.saveGame));
        Assert.Empty(folder.LogSink.Errors);
    }

    [SmallDiskFact]
    public void On_a_full_disk_a_damaged_file_is_still_kept_aside_for_a_rename_takes_no_room()
    {
        using var disk = new SmallDisk(256 * 1024);
        using var folder = new SaveFolder();
        // From here on the save lives on the small disk, so paths come from SaveData.SaveFilePath
        // and disk.Path, not from the folder, which still supplies the log sink.
        AppPaths.PersistentDataPath = disk.Path;
        byte[] damaged = RenameMember(SaveFormat.Encode(SaveSamples.Full()), "currencyData");
        // Written before Fill, since afterwards the disk has no room for it.
        File.WriteAllBytes(SaveData.SaveFilePath, damaged);
        disk.Fill();

        for (int start = 0; start < 3; start++)
        {
            SaveData.ResetForTests();
            SaveData.LoadGame();
        }

        string aside = Assert.Single(Directory.GetFiles(disk.Path, "*" + SaveData.UnreadableSuffix + "*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
        Assert.Empty(folder.LogSink.Errors);
    }

    /// <summary>The file's inode number where the system can tell it (Linux), else null.</summary>
    private static string? Inode(string path)
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        using var stat = Process.Start(new ProcessStartInfo("stat", ["-c", "%i", path]) { RedirectStandardOutput = true })!;
        string inode = stat.StandardOutput.ReadToEnd().Trim();
        stat.WaitForExit();
        return inode;
    }

    /// <summary>The save with one byte of the first occurrence of <paramref name="member"/> changed.</summary>
    internal static byte[] RenameMember(byte[] save, string member)
    {
        byte[] name = Encoding.UTF8.GetBytes(member);
        // Names are stored behind a length byte, and searching with it keeps a short name from
        // matching inside a longer one: "key" is looked for as 3, 'k', 'e', 'y'. One byte is
        // enough for the names used here.
        byte[] needle = [(byte)name.Length, .. name];
        int at = save.AsSpan().IndexOf(needle);
        Assert.True(at >= 0, "the save holds no member " + member);
        byte[] damaged = (byte[])save.Clone();
        // Skips the length byte and goes to the middle of the name: for "key" that is at + 2, the
        // 'e', which gives "kxy". The length stays right, so the structure around the name still
        // parses.
        int middle = at + 1 + (name.Length / 2);
        // A byte that is already 'x' becomes 'y', so the result always differs from the input.
        damaged[middle] = damaged[middle] == (byte)'x' ? (byte)'y' : (byte)'x';
        return damaged;
    }
}
