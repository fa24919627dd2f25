using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// The save facility: the live container, its file "SaveState.sgm" in the data folder, and the small
/// JSON files beside it. Saves are atomic and keep the previous good file as "SaveState.sgm.bak"; a
/// file that cannot be read is copied aside before anything can overwrite it, so no progress is ever
/// destroyed silently.
/// </summary>
public static class SaveData
{
    public const string SaveFileName = "SaveState.sgm";
    public const string BackupSuffix = ".bak";
    public const string UnreadableSuffix = ".unreadable-";
    private const string JsonPathFormat = "/{0}.json";

    /// <summary>Whether the file now at the save path decoded (or was written by us). Only a good file
    /// becomes the backup: a damaged one must not push out the last good copy.</summary>
    private static bool saveFileGood;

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
        BinaryDataContainer? loaded = TryLoad(path, out bool exists, out string? failure);
        saveFileGood = loaded is not null;
        if (loaded is null && exists)
        {
            KeepAside(path, failure);
        }

        if (loaded is null)
        {
            loaded = TryLoad(BackupFilePath, out bool backupExists, out failure);
            if (loaded is not null)
            {
                Log.Info("SaveData/LoadGame", "Loaded the backup " + BackupFilePath);
            }
            else if (backupExists)
            {
                KeepAside(BackupFilePath, failure);
            }
        }

        saveGame = loaded ?? new BinaryDataContainer();
        saveGame.Init();
    }

    /// <summary>Writes <see cref="saveGame"/> to the save file, atomically, keeping the previous good
    /// file as the backup. A failure is logged; the file on disk stays as it was.</summary>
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
            byte[] bytes = SaveFormat.Encode(saveGame);
            AtomicFile.WriteAllBytes(path, bytes, saveFileGood ? BackupFilePath : null);
            saveFileGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error("SaveData/SaveGame", "Cannot write " + path + ": " + e.Message);
            return;
        }

        // the cloud copy's upload, when signed in, joins here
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

    /// <summary>Raises <see cref="OnBetterCloudSave"/> (the cloud copy decides when).</summary>
    public static void RaiseBetterCloudSave() => OnBetterCloudSave?.Invoke();

    /// <summary>Forgets everything in memory, as at the start of the program (tests use it).</summary>
    internal static void ResetForTests()
    {
        saveGame = new BinaryDataContainer();
        cloudSave = null;
        OnBetterCloudSave = null;
        saveFileGood = false;
    }

    private static BinaryDataContainer? TryLoad(string path, out bool exists, out string? failure)
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(path))
            {
                exists = false;
                failure = null;
                return null;
            }

            exists = true;
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            exists = true;
            failure = e.Message;
            return null;
        }

        return SaveFormat.TryDecode(bytes, out failure);
    }

    /// <summary>Copies an unreadable file to "name.unreadable-&lt;UTC time&gt;" so that nothing overwrites it.</summary>
    private static void KeepAside(string path, string? failure)
    {
        string aside = path + UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Copy(path, aside, overwrite: false);
            Log.Info("SaveData/LoadGame", "The save file " + path + " could not be read (" + failure + "); kept it as " + Path.GetFileName(aside));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("SaveData/LoadGame", "The save file " + path + " could not be read nor kept aside: " + e.Message);
        }
    }
}
