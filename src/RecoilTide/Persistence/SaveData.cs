using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// The save facility: the live container, its file "SaveState.sgm" in the data folder, and the small
/// JSON files beside it. Saves are atomic and keep the previous good file as "SaveState.sgm.bak"; a
/// file that does not decode is renamed aside before anything can overwrite it, and one that cannot
/// even be opened is never replaced, so no progress is ever destroyed silently.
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

    /// <summary>Files found but neither read nor kept aside: nothing may replace them.</summary>
    private static readonly HashSet<string> untouchable = new(StringComparer.Ordinal);

    /// <summary>Why the latest backup was not made; said once until it changes.</summary>
    private static string? lastBackupFailure;

    /// <summary>How many writes of the save file failed since the program started.</summary>
    public static int SaveFailures { get; private set; }

    /// <summary>What the latest write of the save file failed on, naming the file; null when it
    /// succeeded or none was tried.</summary>
    public static string? LastSaveFailure { get; private set; }

    /// <summary>The live container. A fresh one until <see cref="LoadGame"/> runs, never null.</summary>
    public static BinaryDataContainer saveGame { get; set; } = new();

    /// <summary>The container last downloaded from the cloud copy; null until then.</summary>
    public static BinaryDataContainer? cloudSave { get; set; }

    /// <summary>Raised when the cloud copy is further along than the local save.</summary>
    public static event Action? OnBetterCloudSave;

    public static string SaveFilePath => FilePaths().Save;

    public static string BackupFilePath => FilePaths().Backup;

    /// <summary>The save's and the backup's names in the data folder, made again only when the folder changes.</summary>
    private static DataFiles FilePaths()
    {
        string folder = AppPaths.PersistentDataPath;
        DataFiles? kept = Volatile.Read(ref keptPaths);
        if (kept is not null && kept.Folder == folder)
        {
            return kept;
        }

        string save = Path.Combine(folder, SaveFileName);
        var made = new DataFiles(folder, save, save + BackupSuffix);
        Volatile.Write(ref keptPaths, made);
        return made;
    }

    private static DataFiles? keptPaths;

    private sealed record DataFiles(string Folder, string Save, string Backup);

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

        ReadOnlyMemory<byte> bytes;
        try
        {
            if (untouchable.Contains(path))
            {
                throw new IOException("the file there could not be read nor kept aside, so it is not replaced");
            }

            // a folder, FIFO or device at the name is refused here, before the save is encoded
            AtomicFile.RequireReplaceable(path);
            bytes = SaveFormat.EncodeShared(saveGame);
            bool backUp = saveFileGood && !untouchable.Contains(BackupFilePath);
            string? backupFailure = AtomicFile.WriteAllBytes(path, bytes.Span, backUp ? BackupFilePath : null);
            saveFileGood = true;
            if (backUp)
            {
                NoteBackup(backupFailure);
            }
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

        // the cloud copy follows every good local write while signed in: the very bytes just written
        FirebaseSave(bytes.Span);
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
    /// does not parse throws <see cref="JsonFileException"/> naming it; the caller decides. Something at
    /// the name that is not a regular file is never opened (a FIFO would hang the read): it throws with
    /// <see cref="JsonFileException.LeftAlone"/> set.</summary>
    public static T? LoadJSON<T>(string name) where T : class
    {
        string path = JsonPath(name);
        switch (FileProbe.Kind(path))
        {
            case FileKind.Missing:
                Log.Dev("SaveData/LoadFromPath", "File " + name + " does not exist");
                return null;
            case FileKind.Regular:
                return JsonFile.Load<T>(path);
            case FileKind kind:
                throw new JsonFileException(path, AtomicFile.NotAFile(path, kind), leftAlone: true);
        }
    }

    /// <summary>The text of "name.json", or null when the file does not exist; <see cref="JsonFileException"/>
    /// naming it when it cannot be read, with <see cref="JsonFileException.LeftAlone"/> set when what stands
    /// there is not a regular file (it is never opened).</summary>
    public static string? LoadJSONText(string name)
    {
        string path = JsonPath(name);
        if (FileProbe.Kind(path) == FileKind.Missing)
        {
            Log.Dev("SaveData/LoadFromPath", "File " + name + " does not exist");
            return null;
        }

        return JsonFile.ReadText(path);
    }

    /// <summary>Deletes "name.json" if it exists.</summary>
    public static void DeleteJSONFile(string name)
    {
        string path = JsonPath(name);
        if (FileProbe.Kind(path) != FileKind.Regular)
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
        untouchable.Clear();
        lastBackupFailure = null;
        SaveFailures = 0;
        LastSaveFailure = null;
    }

    /// <summary>
    /// Whether the save and its backup in <paramref name="folder"/> can be opened: a file there that this
    /// user may not read (left by a run as another user, say) is neither readable nor safe to replace, so
    /// the game must not play on that folder. <paramref name="problem"/> names the file and the reason.
    /// </summary>
    public static bool CheckFilesOpen(string folder, out string problem)
    {
        foreach (string path in new[] { Path.Combine(folder, SaveFileName), Path.Combine(folder, SaveFileName + BackupSuffix) })
        {
            if (FileProbe.Kind(path) != FileKind.Regular)
            {
                continue;
            }

            try
            {
                using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.None);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                problem = "the save file " + path + " cannot be opened (" + e.Message.ReplaceLineEndings(" ").TrimEnd('.') +
                    "); it is left as it is: give this user access to it, or move it away";
                return false;
            }
        }

        problem = string.Empty;
        return true;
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
            // a file we may not open is not ours to move or replace: it stays exactly as it is
            untouchable.Add(path);
            Log.Error("SaveData/LoadGame", "The save file " + path + " cannot be opened (" + e.Message.ReplaceLineEndings(" ") + "); it is left as it is and never replaced");
            return null;
        }

        BinaryDataContainer? loaded = SaveFormat.TryDecode(bytes, out failure);
        damaged = loaded is null;
        return loaded;
    }

    /// <summary>
    /// Renames a file that does not decode to "name.unreadable-&lt;UTC time&gt;" so that nothing overwrites
    /// it: instant and free whatever its size. Where the rename cannot be done, a file no larger than a
    /// save can be is copied aside instead; otherwise it stays in place, and nothing replaces it.
    /// </summary>
    private static void KeepAside(string path, string? failure)
    {
        string folder = Path.GetDirectoryName(path) ?? ".";
        string name = Path.GetFileName(path);
        try
        {
            foreach (string copy in Directory.EnumerateFiles(folder, name + UnreadableSuffix + "*" + AtomicFile.TemporarySuffix))
            {
                // left by a start that died while copying
                TryDelete(copy);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }

        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string said = "The save file " + path + " could not be read (" + failure + ")";
        try
        {
            File.Move(path, aside, overwrite: false);
            Log.Info("SaveData/LoadGame", said + "; kept it as " + Path.GetFileName(aside));
            return;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            string renameFailure = e.Message.ReplaceLineEndings(" ");
            if (TryCopyAside(path, aside, out string? copyFailure))
            {
                Log.Info("SaveData/LoadGame", said + "; it could not be renamed (" + renameFailure + "), so it was copied to " + Path.GetFileName(aside));
                return;
            }

            untouchable.Add(path);
            Log.Error("SaveData/LoadGame", said + " nor kept aside (" + renameFailure + (copyFailure is null ? string.Empty : "; " + copyFailure) +
                "); it is left in place, and no save replaces it");
        }
    }

    /// <summary>Copies <paramref name="path"/> to <paramref name="aside"/> through a temporary name, but
    /// only a file no larger than a save can be: a huge one is not worth the disk it would take.</summary>
    private static bool TryCopyAside(string path, string aside, out string? failure)
    {
        string temporary = aside + AtomicFile.TemporarySuffix;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > SaveFormat.MaxFileBytes)
            {
                failure = "at " + length + " bytes it is too large to copy";
                return false;
            }

            File.Copy(path, temporary, overwrite: false);
            using (var stream = new FileStream(temporary, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
            {
                stream.Flush(flushToDisk: true);
            }

            File.Move(temporary, aside, overwrite: false);
            failure = null;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            failure = e.Message.ReplaceLineEndings(" ");
            return false;
        }
    }

    /// <summary>A backup that could not be made costs only the second copy: the save itself was written.
    /// Said once per reason, and once more when backups work again.</summary>
    private static void NoteBackup(string? failure)
    {
        if (failure == lastBackupFailure)
        {
            return;
        }

        if (failure is not null)
        {
            Log.Error("SaveData/SaveGame", "Saved " + SaveFilePath + ", but its backup " + BackupFilePath + " could not be made: " + failure);
        }
        else
        {
            Log.Info("SaveData/SaveGame", "The backup " + BackupFilePath + " is made again");
        }

        lastBackupFailure = failure;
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
