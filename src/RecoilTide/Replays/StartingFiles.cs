using RecoilTide.Platform;

namespace RecoilTide.Replays;

/// <summary>
/// What a run starts from: the files of its data folder (the save and its backup, the settings, the local
/// profiles with their achievements and scores, the folder cloud...). A replay carries them and plays on a
/// throwaway copy of them, so that it starts where the run started and never touches the player's own.
/// </summary>
public static class StartingFiles
{
    /// <summary>The folder under the data folder where the pause screen keeps replays; never part of a replay.</summary>
    public const string ReplaysFolder = "replays";

    /// <summary>The most a replay carries of a data folder.</summary>
    public const long MaxBytes = 48L * 1024 * 1024;

    /// <summary>The files of <paramref name="dataFolder"/> a run may read, by their path inside it ('/'
    /// between folders): everything but the kept replays, the folder's lock, temporary files, and what the
    /// game only ever writes (the analytics' event log, the copies of damaged files put aside).</summary>
    public static IReadOnlyList<StartingFile> Capture(string dataFolder)
    {
        var files = new List<StartingFile>();
        long total = 0;
        string root = Path.GetFullPath(dataFolder);
        if (!Directory.Exists(root))
        {
            return files;
        }

        var options = new EnumerationOptions { RecurseSubdirectories = true, AttributesToSkip = FileAttributes.ReparsePoint, IgnoreInaccessible = true };
        foreach (string path in Directory.EnumerateFiles(root, "*", options).Order(StringComparer.Ordinal))
        {
            string relative = Path.GetRelativePath(root, path).Replace(Path.DirectorySeparatorChar, '/');
            string name = Path.GetFileName(relative);
            if (relative.StartsWith(ReplaysFolder + "/", StringComparison.Ordinal) || name.EndsWith(".lock", StringComparison.Ordinal) ||
                name.EndsWith(AtomicFile.TemporarySuffix, StringComparison.Ordinal) || name.StartsWith(".write-test", StringComparison.Ordinal) ||
                name.StartsWith(Platform.Analytics.JsonLinesAnalytics.EventsFileName, StringComparison.Ordinal) || name.Contains(".unreadable-", StringComparison.Ordinal) ||
                FileProbe.Kind(path) != FileKind.Regular || !IsSafeRelativePath(relative))
            {
                continue;
            }

            byte[] bytes = File.ReadAllBytes(path);
            total += bytes.Length;
            if (total > MaxBytes)
            {
                throw new ReplayFileException("the data folder " + root + " holds more than " + (MaxBytes / (1024 * 1024)) + " MB, more than a replay carries");
            }

            files.Add(new StartingFile(relative, bytes));
        }

        return files;
    }

    /// <summary>Writes the files into <paramref name="folder"/> (a fresh one).</summary>
    public static void Restore(IReadOnlyList<StartingFile> files, string folder)
    {
        ArgumentNullException.ThrowIfNull(files);
        foreach (StartingFile file in files)
        {
            string path = Path.Combine(folder, file.RelativePath.Replace('/', Path.DirectorySeparatorChar));
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllBytes(path, file.Bytes);
        }
    }

    /// <summary>A path that stays inside the folder it is written to: relative, no "..", no empty parts.</summary>
    public static bool IsSafeRelativePath(string path)
    {
        if (string.IsNullOrEmpty(path) || path.Length > 400 || path.Contains('\\', StringComparison.Ordinal) || path.Contains(':', StringComparison.Ordinal) ||
            path.StartsWith('/') || path.Contains('\0', StringComparison.Ordinal))
        {
            return false;
        }

        foreach (string part in path.Split('/'))
        {
            if (part.Length == 0 || part is "." or "..")
            {
                return false;
            }
        }

        return true;
    }
}
