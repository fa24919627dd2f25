using System.Diagnostics;
using System.Globalization;
using RecoilTide.Desktop;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Host;

/// <summary>
/// What stands at each name the game opens (the save, its backup, their temporary files, the settings,
/// theirs, and the lock): the game ends in bounded time, says so naming it, leaves it as it is, and
/// every piece of the player's data that was there is still there.
/// </summary>
public sealed class FileNamesProcessTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    private const string Save = SaveData.SaveFileName;
    private const string Backup = SaveData.SaveFileName + SaveData.BackupSuffix;
    private const string SaveTemporary = Save + AtomicFile.TemporarySuffix;
    private const string BackupTemporary = Backup + AtomicFile.TemporarySuffix;
    private const string Settings = "settings.json";
    private const string SettingsTemporary = Settings + AtomicFile.TemporarySuffix;
    private const string Lock = Program.ApplicationName + ".lock";

    private static readonly string[] Names = [Save, Backup, SaveTemporary, BackupTemporary, Settings, SettingsTemporary, Lock];

    /// <summary>Settings no first launch writes, so a rewrite would show.</summary>
    private const string StoredSettings =
        "{\"touchControls\":false,\"masterVolume\":0.3,\"musicVolume\":0.5,\"playerVolume\":0.7,\"enemyVolume\":0.7," +
        "\"sfxVolume\":0.7,\"joystickSize\":1,\"joystickMode\":2,\"cameraShakeEnabled\":true}";

    public static TheoryData<string, string> NotFiles()
    {
        var data = new TheoryData<string, string>();
        foreach (string kind in new[] { "fifo", "folder", "link to a device" })
        {
            foreach (string name in Names)
            {
                data.Add(kind, name);
            }
        }

        return data;
    }

    public static TheoryData<string> EveryName()
    {
        var data = new TheoryData<string>();
        foreach (string name in Names)
        {
            data.Add(name);
        }

        return data;
    }

    [UnixTheory]
    [MemberData(nameof(NotFiles))]
    public void Something_not_a_regular_file_at_a_name_the_game_opens_is_left_alone_said_and_the_data_stays(string kind, string name)
    {
        using var temp = new TempFolder();
        // the settings' temporary file is only opened when the settings are written: at a first launch
        Dictionary<string, byte[]> seeded = SeedData(temp.Path, withSettings: name != SettingsTemporary);
        string odd = temp.File(name);
        seeded.Remove(name);
        File.Delete(odd);
        Place(kind, odd);

        ProcessResult run = app.Run(["--headless", "--seconds", "2", "--autoplay", "--data-dir", temp.Path], Timeout);

        // the save cannot be written past it, and the lock is refused: those runs fail, visibly
        int expected = name is Save or SaveTemporary or Lock ? 1 : 0;
        Assert.True(run.ExitCode == expected, run.ToString());
        Assert.Contains(run.ErrorLines, l => l.Contains(odd + " is", StringComparison.Ordinal) && l.Contains("left alone", StringComparison.Ordinal));
        Assert.True(StillThere(kind, odd), kind + " at " + name + " was changed");
        AssertDataKept(temp.Path, seeded, refused: name == Lock, saveFailed: name is Save or SaveTemporary);
    }

    [OtherUserTheory]
    [MemberData(nameof(EveryName))]
    public void A_file_this_user_may_not_open_at_a_name_the_game_opens_is_never_overwritten(string name)
    {
        using var temp = new TempFolder();
        string folder = temp.File("data");
        string home = temp.File("home");
        Directory.CreateDirectory(folder);
        Directory.CreateDirectory(home);
        Dictionary<string, byte[]> seeded = SeedData(folder, withSettings: name != SettingsTemporary);
        string locked = Path.Combine(folder, name);
        byte[] content = seeded.TryGetValue(name, out byte[]? mine) ? mine : "left by a run as root"u8.ToArray();
        File.Delete(locked);
        OtherUser.Own(folder);
        OtherUser.Own(home);

        // the folder is the player's; the file in it was left by a run as another user (root), for its owner only
        File.WriteAllBytes(locked, content);
        if (!OperatingSystem.IsWindows())
        {
            File.SetUnixFileMode(locked, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        }

        ProcessResult run = app.Run(
            ["--headless", "--seconds", "2", "--autoplay", "--data-dir", folder],
            Timeout,
            environment: new Dictionary<string, string> { ["HOME"] = home },
            launcher: OtherUser.Launcher);

        if (name is Save or Backup)
        {
            // neither readable nor safe to replace: the game does not play on that folder
            Assert.True(run.ExitCode == 1, run.ToString());
            string line = Assert.Single(run.ErrorLines);
            Assert.Contains("cannot use the data folder", line);
            Assert.Contains(locked + " cannot be opened", line);
            Assert.Equal(string.Empty, run.Output);
        }
        else if (name == Lock)
        {
            Assert.True(run.ExitCode == 1, run.ToString());
            Assert.Contains("cannot lock the data folder", Assert.Single(run.ErrorLines));
        }
        else
        {
            Assert.True(run.ExitCode == 0, run.ToString());
        }

        if (seeded.ContainsKey(name))
        {
            // at its name still, or kept aside under another: never lost
            Assert.Contains(Directory.GetFiles(folder), f => File.ReadAllBytes(f).AsSpan().SequenceEqual(content));
        }

        seeded.Remove(name);
        AssertDataKept(folder, seeded, refused: name is Save or Backup or Lock, saveFailed: false);
    }

    [UnixFact]
    public void Deleting_the_lock_file_while_a_game_runs_does_not_let_a_second_game_onto_the_folder()
    {
        using var temp = new TempFolder();
        ProcessResult? second = null;
        ProcessResult first = app.Run(
            ["--headless", "--seconds", "3600", "--data-dir", temp.Path],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the first run never started");
                File.Delete(temp.File(Lock));
                second = app.Run(["--headless", "--seconds", "1", "--data-dir", temp.Path], Timeout);
                Signal(process, "TERM");
            });

        Assert.NotNull(second);
        Assert.True(second.ExitCode == 1, second.ToString());
        Assert.Contains("already running on the data folder", Assert.Single(second.ErrorLines));
        Assert.Equal(string.Empty, second.Output);
        Assert.True(first.ExitCode == 0, first.ToString());
        Assert.NotNull(SaveFormat.TryDecode(File.ReadAllBytes(temp.File(Save)), out _));
    }

    /// <summary>A good save, an older good backup and settings of the player's own; what was written.</summary>
    private static Dictionary<string, byte[]> SeedData(string folder, bool withSettings)
    {
        BinaryDataContainer older = SaveSamples.Full();
        older.IncrementPlaytime(-1);
        var seeded = new Dictionary<string, byte[]>
        {
            [Save] = SaveFormat.Encode(SaveSamples.Full()),
            [Backup] = SaveFormat.Encode(older),
        };
        if (withSettings)
        {
            seeded[Settings] = System.Text.Encoding.UTF8.GetBytes(StoredSettings);
        }

        foreach (KeyValuePair<string, byte[]> file in seeded)
        {
            File.WriteAllBytes(Path.Combine(folder, file.Key), file.Value);
        }

        return seeded;
    }

    /// <summary>Every seeded file is still readable: the save may have been written anew by the run (never
    /// when it was refused or its write failed), the backup and settings are as they were or a good save.</summary>
    private static void AssertDataKept(string folder, Dictionary<string, byte[]> seeded, bool refused, bool saveFailed)
    {
        foreach ((string name, byte[] bytes) in seeded)
        {
            string path = Path.Combine(folder, name);
            Assert.True(File.Exists(path), name + " is gone: " + string.Join(", ", Directory.GetFileSystemEntries(folder).Select(Path.GetFileName)));
            byte[] now = File.ReadAllBytes(path);
            if (name == Settings || refused || (saveFailed && name is Save or Backup))
            {
                Assert.True(bytes.AsSpan().SequenceEqual(now), name + " was changed");
            }
            else
            {
                BinaryDataContainer? loaded = SaveFormat.TryDecode(now, out string? failure);
                Assert.True(loaded is not null, name + " no longer decodes: " + failure);
                Assert.True(loaded.playtime >= 41, name + " went back to playtime " + loaded.playtime);
            }
        }
    }

    private static void Place(string kind, string path)
    {
        switch (kind)
        {
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                    Assert.Equal(0, mkfifo.ExitCode);
                }

                break;
            case "folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "keep.txt"), "someone's");
                break;
            default:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
    }

    private static bool StillThere(string kind, string path) => kind switch
    {
        "fifo" => FileProbe.Kind(path) == FileKind.Other && new FileInfo(path).LinkTarget is null,
        "folder" => File.ReadAllText(Path.Combine(path, "keep.txt")) == "someone's",
        _ => new FileInfo(path).LinkTarget == "/dev/null",
    };

    private static void Signal(Process process, string signal)
    {
        using var kill = Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)]);
        kill.WaitForExit();
    }
}
