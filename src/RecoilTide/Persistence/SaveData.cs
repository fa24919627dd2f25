using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// The save facility: the live container, its file "SaveState.sgm" in the data folder, and the small
/// JSON files beside it. Saves are atomic and keep the previous good file as "SaveState.sgm.bak"; a
/// file that cannot be read is copied aside before anything can overwrite it, so no progress is ever
/// destroyed silently.
/// </summary>
public static partial class SaveData
{
    public const string SaveFileName = "SaveState.sgm";
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";
    private const string JsonPathFormat = "/{0}.json";

    /// <summary>Whether the file now at the save path decoded (or was written by us). Only a good file
    /// becomes the backup: a damaged one must not push out the last good copy.</summary>
    private static bool saveFileGood;

    /// <summary>How many writes of the save file failed since the program started.</summary>
    public static int SaveFailures { get; private set; }

    /// <summary>What the latest write of the save file failed on, naming the file; null when it
    /// succeeded or none was tried.</summary>
    public static string? LastSaveFailure { get; private set; }

    /// <summary>The live container. A fresh one until <see cref="LoadGame"/> runs, never null.</summary>
    public static BinaryDataContainer saveGame = new();

    /// <summary>The container last downloaded from the cloud copy; null until then.</summary>
    public static BinaryDataContainer? cloudSave;

    /// <summary>Raised when the cloud copy is further along than the local save.</summary>
    public static event Action? OnBetterCloudSave;

    public static string SaveFilePath => Path.Combine(AppPaths.PersistentDataPath, SaveFileName);

    public static string BackupFilePath => SaveFilePath + BackupSuffix;

    /// <summary>
    /// Reads the save file into <see cref="saveGame"/>. A missing file gives a fresh container; an
    /// unreadable one is kept aside and the backup is tried before starting fresh. Never throws.
    /// </summary>
    public static void LoadGame()
    {
        string path = SaveFilePath;
        BinaryDataContainer? loaded = TryLoad(path, out bool damaged, out string? failure);
        saveFileGood = loaded is not null;
        if (damaged)
        {
            KeepAside(path, failure);
        }

        if (loaded is null)
        {
            loaded = TryLoad(BackupFilePath, out bool backupDamaged, out failure);
            if (loaded is not null)
            {
                Log.Info("SaveData/LoadGame", "Loaded the backup " + BackupFilePath);
            }
            else if (backupDamaged)
            {
                KeepAside(BackupFilePath, failure);
            }
        }

        saveGame = loaded ?? new BinaryDataContainer();
        saveGame.Init();
    }

    /// <summary>
    /// Writes <see cref="saveGame"/> to the save file, atomically, keeping the previous good file as the
    /// backup. A failure leaves the file on disk as it was, is logged, counted in <see cref="SaveFailures"/>
    /// and kept in <see cref="LastSaveFailure"/> until a later save succeeds: the next save point tries again.
    /// </summary>
    public static void SaveGame()
    {
        string path = SaveFilePath;
        if (saveGame is null)
        {
            Log.Error("SaveData/SaveGame", "There is no container to save; the file stays as it was");
            return;
        }

        try
        {
            FileKind kind = FileProbe.Kind(path);
            if (kind is FileKind.Directory or FileKind.Other)
            {
                // renaming over it would destroy whatever it is, and a folder cannot be replaced at all
                throw new IOException("the name is taken by " + (kind == FileKind.Directory ? "a folder" : "something that is not a regular file"));
            }

            byte[] bytes = SaveFormat.Encode(saveGame);
            AtomicFile.WriteAllBytes(path, bytes, saveFileGood ? BackupFilePath : null);
            saveFileGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            SaveFailures++;
            LastSaveFailure = "Cannot write " + path + ": " + e.Message.ReplaceLineEndings(" ");
            Log.Error("SaveData/SaveGame", LastSaveFailure + "; the file on disk stays as it was, and the next save tries again");
            return;
        }

        if (LastSaveFailure is not null)
        {
            LastSaveFailure = null;
            Log.Info("SaveData/SaveGame", "Saved " + path + " again");
        }

        // the cloud copy follows every good local write while signed in
        FirebaseSave();
    }

    /// <summary>Writes the object's compact JSON as the whole file "name.json", replacing it.</summary>
    public static void SaveJSON<T>(T serializableObject, string name)
    {
        string path = JsonPath(name);
        try
        {
            JsonFile.Save(path, serializableObject);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveData/SaveJSON", "Cannot write " + path + ": " + e.Message);
        }
    }

    /// <summary>The object in "name.json", or null when the file does not exist. A file that exists but
    /// does not parse throws <see cref="JsonFileException"/> naming it; the caller decides.</summary>
    public static T? LoadJSON<T>(string name) where T : class
    {
        string path = JsonPath(name);
        if (!File.Exists(path))
        {
            Log.Dev("SaveData/LoadFromPath", "File " + name + " does not exist");
            return null;
        }

        return JsonFile.Load<T>(path);
    }

    /// <summary>Deletes "name.json" if it exists.</summary>
    public static void DeleteJSONFile(string name)
    {
        string path = JsonPath(name);
        if (!File.Exists(path))
        {
            Log.Dev("SaveData/DeleteFile", "File " + name + " does not exist and cannot be deleted");
            return;
        }

        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveData/DeleteFile", "Cannot delete " + path + ": " + e.Message);
        }
    }

    public static string JsonPath(string name) => AppPaths.PersistentDataPath + string.Format(System.Globalization.CultureInfo.InvariantCulture, JsonPathFormat, name);

    /// <summary>Forgets everything in memory, as at the start of the program (tests use it).</summary>
    internal static void ResetForTests()
    {
        saveGame = new BinaryDataContainer();
        cloudSave = null;
        OnBetterCloudSave = null;
        ResetCloudForTests();
        saveFileGood = false;
        SaveFailures = 0;
        LastSaveFailure = null;
    }

    private static BinaryDataContainer? TryLoad(string path, out bool damaged, out string? failure)
    {
        damaged = false;
        failure = null;
        switch (FileProbe.Kind(path))
        {
            case FileKind.Missing:
                return null;
            case FileKind.Regular:
                break;
            default:
                // a FIFO would hang the open, a device might never end: leave it alone, and say so
                Log.Error("SaveData/LoadGame", path + " is not a regular file; it is left alone and not read");
                return null;
        }

        byte[] bytes;
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            long length = stream.Length;
            if (length > SaveFormat.MaxFileBytes)
            {
                // refused before reading: a huge file must not be pulled into memory to find that out
                damaged = true;
                failure = "the file is " + length + " bytes, larger than " + SaveFormat.MaxFileBytes;
                return null;
            }

            bytes = new byte[length];
            stream.ReadExactly(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            damaged = true;
            failure = e.Message;
            return null;
        }

        BinaryDataContainer? loaded = SaveFormat.TryDecode(bytes, out failure);
        damaged = loaded is null;
        return loaded;
    }

    /// <summary>
    /// Copies an unreadable file to "name.unreadable-&lt;UTC time&gt;" so that nothing overwrites it. The
    /// copy is completed under a temporary name first and removed if it cannot be, and a file already kept
    /// (same length and content as the newest copy) is not copied again at every start.
    /// </summary>
    private static void KeepAside(string path, string? failure)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string name = Path.GetFileName(path);
        string? newest = null;
        try
        {
            foreach (string copy in Directory.EnumerateFiles(folder, name + UnreadableSuffix + "*"))
            {
                if (copy.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal))
                {
                    // left by a start that died while copying
                    TryDelete(copy);
                }
                else if (newest is null || string.CompareOrdinal(copy, newest) > 0)
                {
                    newest = copy;
                }
            }

            if (newest is not null && SameContent(path, newest))
            {
                Log.Info("SaveData/LoadGame", "The save file " + path + " could not be read (" + failure + "); it is already kept as " + Path.GetFileName(newest));
                return;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // comparing failed: keeping one copy too many is better than none
        }

        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string temporary = aside + AtomicFile.TemporarySuffix;
        try
        {
            File.Copy(path, temporary, overwrite: true);
            using (var stream = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, aside, overwrite: false);
            Log.Info("SaveData/LoadGame", "The save file " + path + " could not be read (" + failure + "); kept it as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            Log.Error("SaveData/LoadGame", "The save file " + path + " could not be read (" + failure + ") nor kept aside: " + e.Message);
        }
    }

    private static bool SameContent(string a, string b)
    {
        using var first = new FileStream(a, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        using var second = new FileStream(b, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        if (first.Length != second.Length)
        {
            return false;
        }

        return System.Security.Cryptography.SHA256.HashData(first).AsSpan().SequenceEqual(System.Security.Cryptography.SHA256.HashData(second));
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
