/*
 * Runs SaveData against real files in a temporary SaveFolder: saving with a backup, choosing a
 * file on load, keeping unreadable files aside, failed writes and the JSON helpers. The tests of
 * the binary save change the static SaveData.saveGame, save it, and then either load again or
 * decode the file directly with SaveFormat. ResetForTests between a save and a load drops what is
 * in memory, so the result has to come from disk. Write and Playtime build files whose playtime
 * tells them apart: 5 for the good save, 4 for the older backup, 6 for the cut temporary file.
 */
using System.Text.Json;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Persistence;

[Collection(StaticStateCollection.Name)]
public sealed class SaveDataTests
{
    /// <summary>
    /// Bytes the decoder refuses. Tests also compare the aside copy with this array, so it must not
    /// be modified.
    /// </summary>
    private static readonly byte[] Garbage = [0x00, 0x01, 0x02, 0xFF, 0x13, 0x37];

    [Fact]
    public void First_start_without_a_file_gives_a_fresh_container_and_writes_nothing()
    {
        using var folder = new SaveFolder();

        SaveData.LoadGame();

        Assert.Equal(SaveSamples.Describe(new BinaryDataContainer()), SaveSamples.Describe(SaveData.saveGame));
        Assert.Empty(folder.Files());
        // A missing save is the normal first start, so not even an information line is expected.
        Assert.Empty(folder.LogSink.Lines);
    }

    [Fact]
    public void Save_then_load_gives_the_container_back_and_the_same_bytes()
    {
        using var folder = new SaveFolder();
        SaveData.saveGame = SaveSamples.Full();
        SaveData.SaveGame();
        byte[] first = File.ReadAllBytes(folder.SavePath);

        SaveData.ResetForTests();
        SaveData.LoadGame();
        SaveData.SaveGame();

        Assert.Equal(SaveSamples.Describe(SaveSamples.Full()), SaveSamples.Describe(SaveData.saveGame));
        // Equal bytes after a load and a second save show that loading kept everything the encoder
        // writes, the order of dictionary entries included.
        Assert.Equal(first, File.ReadAllBytes(folder.SavePath));
    }

    [Fact]
    public void Each_save_keeps_the_previous_good_file_as_the_backup()
    {
        using var folder = new SaveFolder();
        SaveData.LoadGame();
        SaveData.saveGame.IncrementPlaytime(1);
        SaveData.SaveGame();
        Assert.False(File.Exists(folder.BackupPath), "the first save has nothing to back up");

        SaveData.saveGame.IncrementPlaytime(1);
        SaveData.SaveGame();

        // The first save wrote 1. The second moved that file to the backup and wrote 2, and the
        // file list shows that no temporary file stayed behind.
        Assert.Equal(1, SaveFormat.TryDecode(File.ReadAllBytes(folder.BackupPath), out _)!.playtime);
        Assert.Equal(2, SaveFormat.TryDecode(File.ReadAllBytes(folder.SavePath), out _)!.playtime);
        Assert.Equal(["SaveState.sgm", "SaveState.sgm.bak"], folder.Files());
    }

    [UnixFact]
    public void A_save_written_again_with_its_backup_allocates_nothing()
    {
        using var folder = new SaveFolder();
        SaveData.saveGame = SaveSamples.Full();
        int playtime = 0;

        // The warm-ups create the save and its backup and get one-time allocations out of the way,
        // so the measured runs see only the steady state of replacing both files.
        long allocated = Allocations.Measure(
            () =>
            {
                SaveData.saveGame.IncrementPlaytime(1);
                // Counts the warm-up runs as well, so the checks below need not know how often
                // Measure called the delegate.
                playtime++;
                SaveData.SaveGame();
            },
            repeats: 5,
            warmUps: 2);

        Assert.Equal(0, allocated);
        Assert.Equal(playtime, SaveFormat.TryDecode(File.ReadAllBytes(folder.SavePath), out _)!.playtime - SaveSamples.Full().playtime);
        // The backup is one save behind the main file.
        Assert.Equal(playtime - 1, SaveFormat.TryDecode(File.ReadAllBytes(folder.BackupPath), out _)!.playtime - SaveSamples.Full().playtime);
        Assert.Equal(["SaveState.sgm", "SaveState.sgm.bak"], folder.Files());
        Assert.Empty(folder.LogSink.Errors);
    }

    /// <summary>What a crash or a damaged disk can leave behind, and what the next start loads.</summary>
    [Theory]
    [InlineData("good", "good-older", null, 5)]
    [InlineData("good", null, "partial", 5)] // killed while writing the temporary file
    [InlineData("garbage", "good-older", null, 4)]
    [InlineData("empty", "good-older", null, 4)]
    [InlineData(null, "good-older", null, 4)]
    [InlineData("garbage", "garbage", null, 0)]
    [InlineData("truncated", null, null, 0)]
    public void Load_takes_the_newest_readable_file(string? save, string? backup, string? temporary, int playtime)
    {
        // A null kind leaves that file out. With "garbage" and "good-older" the save is refused
        // and the backup gives 4; with "partial" the temporary file is ignored and the save gives
        // 5; an expected 0 means that nothing was readable and a fresh container is used.
        using var folder = new SaveFolder();
        Write(folder.SavePath, save);
        Write(folder.BackupPath, backup);
        Write(folder.SavePath + AtomicFile.TemporarySuffix, temporary);

        SaveData.LoadGame();

        Assert.Equal(playtime, SaveData.saveGame.playtime);
        Assert.NotNull(SaveData.saveGame.miscData);
        // One aside copy is expected for each refused file: two garbage files give 2, while a
        // missing save gives none.
        int unreadable = (save is "garbage" or "empty" or "truncated" ? 1 : 0) + (backup is "garbage" ? 1 : 0);
        Assert.Equal(unreadable, folder.AsideCopies().Length);
    }

    [Fact]
    public void An_unreadable_save_is_kept_aside_once_logged_and_survives_the_next_save()
    {
        using var folder = new SaveFolder();
        File.WriteAllBytes(folder.SavePath, Garbage);

        // There is no backup, so this ends in a fresh container with playtime 0; the increment
        // makes it the 1 that the last check finds on disk.
        SaveData.LoadGame();
        SaveData.saveGame.IncrementPlaytime(1);
        SaveData.SaveGame();

        string aside = Assert.Single(folder.AsideCopies());
        Assert.Equal(Garbage, File.ReadAllBytes(aside));
        Assert.Matches(@"SaveState\.sgm\.unreadable-\d{8}T\d{9}Z$", aside);
        // Single covers the load and the save together: the damage is reported once, as
        // information, and the save that follows adds no line.
        var line = Assert.Single(folder.LogSink.Lines);
        Assert.Equal(LogLevel.Info, line.Level);
        Assert.StartsWith("SaveData/LoadGame: ", line.Line, StringComparison.Ordinal);
        Assert.Contains(Path.GetFileName(aside), line.Line, StringComparison.Ordinal);

        // the damaged file must not become the backup either
        Assert.False(File.Exists(folder.BackupPath));
        Assert.Equal(1, SaveFormat.TryDecode(File.ReadAllBytes(folder.SavePath), out _)!.playtime);
    }

    [Fact]
    public void After_loading_the_backup_a_save_does_not_replace_it_with_the_damaged_file()
    {
        using var folder = new SaveFolder();
        Write(folder.BackupPath, "good-older");
        File.WriteAllBytes(folder.SavePath, Garbage);

        // Loading moves the damaged file aside, which leaves the save's name free. The save that
        // follows then has no file to turn into a backup, so the older one survives with its 4.
        SaveData.LoadGame();
        SaveData.SaveGame();

        Assert.Equal(4, SaveFormat.TryDecode(File.ReadAllBytes(folder.BackupPath), out _)!.playtime);
        Assert.Equal(4, SaveFormat.TryDecode(File.ReadAllBytes(folder.SavePath), out _)!.playtime);
    }

    [Fact]
    public void A_save_that_cannot_be_written_is_logged_and_leaves_the_old_file()
    {
        using var folder = new SaveFolder();
        SaveData.saveGame.IncrementPlaytime(3);
        SaveData.SaveGame();
        byte[] before = File.ReadAllBytes(folder.SavePath);

        // the temporary file's name taken by a folder: the write fails where a full disk would
        Directory.CreateDirectory(folder.SavePath + AtomicFile.TemporarySuffix);
        SaveData.saveGame.IncrementPlaytime(1);
        SaveData.SaveGame();

        // The container in memory already stands at 4, but the file must still hold the bytes
        // written at 3.
        Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
        Assert.Contains(folder.LogSink.Errors, e => e.StartsWith("SaveData/SaveGame: Cannot write", StringComparison.Ordinal));
    }

    [Fact]
    public void A_misc_value_the_format_cannot_hold_is_left_out_so_the_rest_still_loads()
    {
        using var folder = new SaveFolder();
        SaveData.saveGame.miscData["HighScore"] = 10;
        SaveData.saveGame.miscData["Volume"] = 0.5f;
        SaveData.saveGame.miscData["Name"] = "Ada";
        // This value and the plain object below are the two the encoder has to drop, each with an
        // error of its own; failing on them would lose the other three.
        SaveData.saveGame.miscData["Stamp"] = new DateTime(2026, 1, 2, 0, 0, 0, DateTimeKind.Utc);
        SaveData.saveGame.miscData["Odd"] = new object();

        SaveData.SaveGame();
        SaveData.ResetForTests();
        SaveData.LoadGame();

        Assert.Equal(["HighScore", "Volume", "Name"], SaveData.saveGame.miscData.Keys.ToArray());
        // Unboxing works only with the exact type, so these casts also fail if a number comes back
        // in another width, such as an int as a long.
        Assert.Equal((10, 0.5f, "Ada"), ((int)SaveData.saveGame.miscData["HighScore"], (float)SaveData.saveGame.miscData["Volume"], (string)SaveData.saveGame.miscData["Name"]));
        Assert.Equal(2, folder.LogSink.Errors.Count(e => e.StartsWith("SaveFormat/Encode: miscData[", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Only the public fields take part in the JSON; the property Ignored must not show up. The
    /// initial values differ from the defaults of their types, so a field missing from the file can
    /// be told from one that was reset to zero.
    /// </summary>
    public sealed class Settings
    {
        public float musicVolume = 0.8f;
        public bool vibrate = true;
        public int joystickMode = 1;
        public string language = "en";

        public int Ignored { get; set; } = 5;
    }

    [Fact]
    public void Json_is_compact_with_fields_in_declaration_order_and_reads_back()
    {
        using var folder = new SaveFolder();
        // The language is not set here, and the expected text still contains it: fields at their
        // default are written too.
        var settings = new Settings { musicVolume = 0.25f, vibrate = false, joystickMode = 2 };

        SaveData.SaveJSON(settings, "settings");

        string path = Path.Combine(folder.Path, "settings.json");
        Assert.Equal("{\"musicVolume\":0.25,\"vibrate\":false,\"joystickMode\":2,\"language\":\"en\"}", File.ReadAllText(path));
        Settings? read = SaveData.LoadJSON<Settings>("settings");
        Assert.Equal((0.25f, false, 2, "en"), (read!.musicVolume, read.vibrate, read.joystickMode, read.language));
    }

    [Fact]
    public void Json_missing_fields_keep_their_defaults()
    {
        using var folder = new SaveFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), "{\"vibrate\":false}");

        Settings? read = SaveData.LoadJSON<Settings>("settings");

        // Only vibrate comes from the file; 0.8 and 1 come from the field initialisers, where a
        // reader that cleared missing fields would give 0.
        Assert.Equal((0.8f, false, 1), (read!.musicVolume, read.vibrate, read.joystickMode));
    }

    [Fact]
    public void Loading_or_deleting_a_missing_json_file_returns_empty_and_creates_nothing()
    {
        using var folder = new SaveFolder();
        // The flag is static and outlives this test, so its old value is put back in the finally
        // block. The two information lines are expected with the flag on.
        bool development = Log.DevelopmentBuild;
        Log.DevelopmentBuild = true;
        try
        {
            Assert.Null(SaveData.LoadJSON<Settings>("settings"));
            SaveData.DeleteJSONFile("settings");
        }
        finally
        {
            Log.DevelopmentBuild = development;
        }

        Assert.Empty(folder.Files());
        Assert.Equal(
            ["SaveData/LoadFromPath: File settings does not exist", "SaveData/DeleteFile: File settings does not exist and cannot be deleted"],
            folder.LogSink.Infos.ToArray());
    }

    [Theory]
    [InlineData("{\"musicVolume\":")]
    [InlineData("not json")]
    [InlineData("{\"musicVolume\":\"loud\"}")]
    [InlineData("null")]
    [InlineData("")]
    public void A_json_file_that_does_not_parse_is_reported_naming_the_file(string text)
    {
        using var folder = new SaveFolder();
        string path = Path.Combine(folder.Path, "settings.json");
        File.WriteAllText(path, text);

        var error = Assert.Throws<JsonFileException>(() => SaveData.LoadJSON<Settings>("settings"));

        Assert.Equal(path, error.FilePath);
        Assert.Contains("settings.json", error.Message, StringComparison.Ordinal);
        // The text "null" is valid JSON that yields no object, so no parser exception lies
        // underneath; the other four cases must carry a JsonException.
        Assert.True(error.InnerException is JsonException || text == "null", error.InnerException?.GetType().Name);
        // Unlike a damaged binary save, the file stays in place unchanged.
        Assert.Equal(text, File.ReadAllText(path));
    }

    [Fact]
    public void Deleting_a_json_file_removes_it()
    {
        using var folder = new SaveFolder();
        SaveData.SaveJSON(new Settings(), "settings");

        SaveData.DeleteJSONFile("settings");

        Assert.Empty(folder.Files());
    }

    /// <summary>
    /// Creates one input file for the load tests; a null kind creates none. An unknown kind throws,
    /// so a misspelt case fails instead of quietly testing a missing file.
    /// </summary>
    private static void Write(string path, string? kind)
    {
        if (kind is null)
        {
            return;
        }

        byte[] good = SaveFormat.Encode(Playtime(5));
        byte[] bytes = kind switch
        {
            "good" => good,
            "good-older" => SaveFormat.Encode(Playtime(4)),
            "garbage" => Garbage,
            "empty" => [],
            "truncated" => good[..(good.Length / 2)],
            "partial" => SaveFormat.Encode(Playtime(6))[..40],
            _ => throw new ArgumentException(kind),
        };
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// A new container starts at 0, so one increment sets the playtime to the given value.
    /// </summary>
    private static BinaryDataContainer Playtime(int value)
    {
        var c = new BinaryDataContainer();
        c.IncrementPlaytime(value);
        return c;
    }
}
