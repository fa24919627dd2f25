using System.Text.Json;
using RecoilTide.Platform;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Progress;

/// <summary>
/// A leaderboard that every player sharing a cloud store sees: each profile keeps only its own best as a
/// small JSON object, "leaderboards/&lt;board id&gt;/&lt;user id&gt;" ({"name": ..., "score": ...}), and a
/// reading lists the board's folder. Bounded both ways: at most <see cref="MaxEntries"/> objects are
/// read, each at most <see cref="MaxEntryBytes"/>, and an object that is not such an entry is skipped.
/// </summary>
public static class CloudLeaderboard
{
    public const string Folder = "leaderboards";
    public const int MaxEntries = 1000;
    public const int MaxEntryBytes = 4096;
    public const int MaxNameLength = 64;

    /// <summary>Downloads run this many at a time, so a full board does not open a thousand connections.</summary>
    private const int Parallel = 8;

    /// <summary>The board's folder in the store, or null with the reason when the id cannot name one.</summary>
    public static StorageReference? BoardOf(ICloudStorage storage, string boardId) =>
        StorageReference.SegmentProblem(boardId) is null ? storage.Root.Child(Folder).Child(boardId) : null;

    /// <summary>
    /// Offers <paramref name="score"/> as <paramref name="userId"/>'s entry: written only when the profile
    /// has none yet or a lower one, so a board only ever improves. Completes on the store's thread; true
    /// when the entry was written.
    /// </summary>
    public static async Task<bool> SubmitAsync(ICloudStorage storage, string boardId, string userId, string name, long score, CancellationToken cancellationToken = default)
    {
        StorageReference board = BoardOf(storage, boardId) ?? throw new ArgumentException("The board id \"" + boardId + "\" cannot name a folder.", nameof(boardId));
        StorageReference entry = board.Child(userId);
        try
        {
            if (Parse(userId, await entry.GetBytesAsync(MaxEntryBytes, cancellationToken).ConfigureAwait(false)) is { } old && old.Score >= score)
            {
                return false;
            }
        }
        catch (StorageException e) when (e.Kind is StorageErrorKind.NotFound or StorageErrorKind.TooLarge)
        {
            // no entry yet, or one that is not ours to keep: this one replaces it
        }

        await entry.PutBytesAsync(Encode(name, score), cancellationToken).ConfigureAwait(false);
        return true;
    }

    /// <summary>Every entry found on the board, best first (ties by name), with the number of objects
    /// skipped as not being entries. Completes on the store's thread.</summary>
    public static async Task<(IReadOnlyList<CloudLeaderboardEntry> Entries, int Skipped)> LoadAsync(ICloudStorage storage, string boardId, CancellationToken cancellationToken = default)
    {
        StorageReference board = BoardOf(storage, boardId) ?? throw new ArgumentException("The board id \"" + boardId + "\" cannot name a folder.", nameof(boardId));
        IReadOnlyList<StorageEntry> found = await board.ListAsync(MaxEntries, cancellationToken).ConfigureAwait(false);
        var entries = new List<CloudLeaderboardEntry>(found.Count);
        int skipped = 0;
        using var gate = new SemaphoreSlim(Parallel);
        var reads = new List<Task<CloudLeaderboardEntry?>>(found.Count);
        foreach (StorageEntry item in found)
        {
            if (item.Size > MaxEntryBytes)
            {
                skipped++;
                continue;
            }

            reads.Add(ReadAsync(item.Reference, gate, cancellationToken));
        }

        foreach (CloudLeaderboardEntry? entry in await Task.WhenAll(reads).ConfigureAwait(false))
        {
            if (entry is null)
            {
                skipped++;
            }
            else
            {
                entries.Add(entry);
            }
        }

        entries.Sort((a, b) => b.Score != a.Score ? b.Score.CompareTo(a.Score) : string.CompareOrdinal(a.Name, b.Name));
        return (entries, skipped);
    }

    /// <summary>An entry's bytes: {"name": the display name (cut to 64 characters), "score": the score}.</summary>
    public static byte[] Encode(string name, long score)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer))
        {
            writer.WriteStartObject();
            writer.WriteString("name", Trimmed(name));
            writer.WriteNumber("score", score);
            writer.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>The entry in <paramref name="bytes"/>, or null when they are not one.</summary>
    public static CloudLeaderboardEntry? Parse(string userId, byte[] bytes)
    {
        if (bytes.Length > MaxEntryBytes)
        {
            return null;
        }

        try
        {
            using JsonDocument document = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            JsonElement root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object ||
                !root.TryGetProperty("name", out JsonElement name) || name.ValueKind != JsonValueKind.String ||
                !root.TryGetProperty("score", out JsonElement score) || score.ValueKind != JsonValueKind.Number || !score.TryGetInt64(out long value) || value < 0)
            {
                return null;
            }

            return new CloudLeaderboardEntry(userId, Trimmed(name.GetString()!), value);
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static string Trimmed(string name)
    {
        string clean = new(name.Where(c => !char.IsControl(c)).ToArray());
        clean = clean.Trim();
        return clean.Length <= MaxNameLength ? clean : clean[..MaxNameLength];
    }

    private static async Task<CloudLeaderboardEntry?> ReadAsync(StorageReference reference, SemaphoreSlim gate, CancellationToken cancellationToken)
    {
        await gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            return Parse(reference.Name, await reference.GetBytesAsync(MaxEntryBytes, cancellationToken).ConfigureAwait(false));
        }
        catch (StorageException e)
        {
            Log.Dev("CloudLeaderboard/LoadAsync", "Skipped " + reference + ": " + e.Message);
            return null;
        }
        finally
        {
            gate.Release();
        }
    }
}
