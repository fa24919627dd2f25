using RecoilTide.Platform;
using RecoilTide.Platform.Storage;

namespace RecoilTide.Persistence;

/// <summary>
/// The cloud copy of the save: the object "saves/&lt;user id&gt;.sgm" in the configured store, the same
/// bytes as the save file. Uploads follow every good local write while signed in and are not waited
/// for; a download after each sign-in is decoded on the store's thread (only decoding, and storing
/// <see cref="cloudSave"/>), and the comparison with the local save runs on the main thread.
/// While a download is in flight, and while a better cloud copy waits for the player's choice, saves stay
/// local: an upload then would replace the very copy being read or offered (a shop visit in the first
/// seconds, or the save when the window loses focus behind the dialog, would throw the further-along
/// progress away). The last save held back is uploaded once the download has found no conflict.
/// </summary>
public static partial class SaveData
{
    public const string CloudFolder = "saves";
    public const string CloudExtension = ".sgm";

    /// <summary>The largest cloud copy that is downloaded.</summary>
    public const long MaxCloudBytes = 1048576;

    private static readonly object InFlightGate = new();
    private static readonly List<Task> InFlight = new();

    /// <summary>The latest upload started; the next one waits for it.</summary>
    private static Task lastUpload = Task.CompletedTask;

    /// <summary>The store that holds the cloud copies; none: everything stays local.</summary>
    public static ICloudStorage? cloudStorage { get; set; }

    /// <summary>The signed-in player's game-services id, or null (or empty) while signed out.</summary>
    public static Func<string?>? signedInUserId { get; set; }

    /// <summary>Runs an action on the main thread at a later frame (the services' dispatcher).</summary>
    public static Action<Action>? postToMainThread { get; set; }

    // main thread only: set and cleared by the operations below and the continuation they post
    private static int loadsInFlight;
    private static bool conflictPending;
    private static bool uploadHeld;

    /// <summary>A better cloud copy waits for the player's choice; saves stay local until then.</summary>
    public static bool CloudConflictPending => conflictPending;

    /// <summary>Whether a player is signed in to the game services.</summary>
    public static bool IsSignedIn => !string.IsNullOrEmpty(signedInUserId?.Invoke());

    /// <summary>Uploads <see cref="saveGame"/> as the signed-in player's cloud copy. Returns at once: a
    /// failed upload is an information line, and the next save uploads again.</summary>
    public static void FirebaseSave()
    {
        if (UploadReference() is { } reference)
        {
            Upload(reference, SaveFormat.Encode(saveGame));
        }
    }

    /// <summary>Uploads <paramref name="encoded"/>, the bytes of <see cref="saveGame"/> just written to the
    /// file; they are copied only when an upload goes ahead.</summary>
    internal static void FirebaseSave(ReadOnlySpan<byte> encoded)
    {
        if (UploadReference() is { } reference)
        {
            // copied here, on the main thread: the next save reuses the buffer, and later changes to the
            // live container do not reach this upload
            Upload(reference, encoded.ToArray());
        }
    }

    /// <summary>Where an upload goes now, or null when none goes (signed out, no store, or held back).</summary>
    private static StorageReference? UploadReference()
    {
        string? user = signedInUserId?.Invoke();
        if (string.IsNullOrEmpty(user) || cloudStorage is null)
        {
            return null;
        }

        if (loadsInFlight > 0 || conflictPending)
        {
            uploadHeld = true;
            Log.Dev("SaveData/FirebaseSave", "The cloud copy is not replaced while it is being " + (loadsInFlight > 0 ? "downloaded" : "offered"));
            return null;
        }

        return CloudReference(cloudStorage, user, "SaveData/FirebaseSave");
    }

    private static void Upload(StorageReference reference, byte[] bytes)
    {
        if (bytes.Length == 0)
        {
            return;
        }

        // one upload after the other, in the order of the saves: an older one finishing last would leave
        // the cloud copy behind the file
        Task previous = lastUpload;
        Task upload = previous.ContinueWith(_ => reference.PutBytesAsync(bytes), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default).Unwrap();
        lastUpload = upload;
        Track(upload.ContinueWith(
            done =>
            {
                if (!done.IsCompletedSuccessfully)
                {
                    Log.Info("SaveData/FirebaseSave", "The cloud save to " + reference + " failed: " + Describe(done));
                }
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
    }

    /// <summary>
    /// Downloads the signed-in player's cloud copy into <see cref="cloudSave"/>, then, on the main thread,
    /// raises <see cref="OnBetterCloudSave"/> when it is further along than the local save. A failed
    /// download still compares (against an earlier copy of this run, if any); bytes that cannot be decoded
    /// end the load with no comparison. Returns at once.
    /// </summary>
    public static void FirebaseLoad()
    {
        string? user = signedInUserId?.Invoke();
        if (string.IsNullOrEmpty(user) || cloudStorage is null)
        {
            Log.Info("SaveData/FirebaseLoad", "No cloud copy is loaded: " + (cloudStorage is null ? "there is no cloud store" : "nobody is signed in"));
            return;
        }

        StorageReference? reference = CloudReference(cloudStorage, user, "SaveData/FirebaseLoad");
        if (reference is null)
        {
            return;
        }

        if (postToMainThread is not { } post)
        {
            Log.Error("SaveData/FirebaseLoad", "No cloud copy is loaded: there is no way back to the main thread");
            return;
        }

        loadsInFlight++;
        Task<byte[]> download = reference.GetBytesAsync(MaxCloudBytes);

        // the download step runs on the store's thread as the download completes
        Track(download.ContinueWith(
            done =>
            {
                bool decoded = DownloadStep(done, reference);
                post(() => AfterDownload(decoded));
            },
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously,
            TaskScheduler.Default));
    }

    /// <summary>The player chose in the dialog: the two copies are made equal by the caller's save or
    /// upload, and saves reach the cloud again.</summary>
    public static void CloudConflictResolved()
    {
        conflictPending = false;
        uploadHeld = false;
    }

    /// <summary>The choice could not be carried out: saves stay local until it is made again.</summary>
    public static void CloudConflictStillOpen() => conflictPending = true;

    /// <summary>The rest of a load, on the main thread. Bytes that did not decode end it without a comparison.</summary>
    private static void AfterDownload(bool decoded)
    {
        loadsInFlight--;
        if (decoded)
        {
            ApplyConflictRule();
        }

        if (uploadHeld && !conflictPending && loadsInFlight == 0)
        {
            uploadHeld = false;
            FirebaseSave();
        }
    }

    /// <summary>The conflict rule, on the main thread: the cloud copy is better when its playtime is
    /// strictly greater. Nothing else is compared.</summary>
    internal static void ApplyConflictRule()
    {
        if (cloudSave is { } cloud && saveGame.playtime < cloud.playtime)
        {
            conflictPending = true;
            OnBetterCloudSave?.Invoke();
        }
    }

    /// <summary>Raises <see cref="OnBetterCloudSave"/> as a better cloud copy does.</summary>
    public static void RaiseBetterCloudSave() => OnBetterCloudSave?.Invoke();

    /// <summary>Waits up to <paramref name="timeout"/> for the uploads and downloads in flight (at quit,
    /// so that the last save reaches the store). True when none is left.</summary>
    public static bool WaitForCloud(TimeSpan timeout)
    {
        Task[] pending;
        lock (InFlightGate)
        {
            pending = InFlight.ToArray();
        }

        if (pending.Length == 0)
        {
            return true;
        }

        try
        {
            return Task.WaitAll(pending, timeout);
        }
        catch (AggregateException)
        {
            // their faults were logged where they happened
            return true;
        }
    }

    /// <summary>The cloud copy's place for <paramref name="userId"/>: "saves" / id + ".sgm".</summary>
    internal static StorageReference? CloudReference(ICloudStorage storage, string userId, string place)
    {
        string name = userId + CloudExtension;
        if (StorageReference.SegmentProblem(name) is { } problem)
        {
            Log.Error(place, "The user id \"" + userId + "\" cannot name a cloud copy: it " + problem);
            return null;
        }

        return storage.Root.Child(CloudFolder).Child(name);
    }

    /// <summary>
    /// On the store's thread: logs a failed download, else decodes the bytes (with the game's own reader
    /// and its closed set of classes, the size checked first) into <see cref="cloudSave"/>. False when
    /// the bytes could not be decoded, which ends the load.
    /// </summary>
    private static bool DownloadStep(Task<byte[]> done, StorageReference reference)
    {
        if (!done.IsCompletedSuccessfully)
        {
            Log.Info("SaveData/FirebaseLoad", "The cloud load from " + reference + " failed: " + Describe(done));
            return true;
        }

        byte[] bytes = done.Result;
        if (bytes.Length == 0)
        {
            return true;
        }

        BinaryDataContainer? container = SaveFormat.TryDecode(bytes, out string? failure, (int)MaxCloudBytes);
        if (container is null)
        {
            Log.Error("SaveData/FirebaseLoad", "The cloud copy at " + reference + " cannot be read (" + failure + "); it is ignored and the local save is kept");
            return false;
        }

        container.Init();
        cloudSave = container;
        return true;
    }

    private static string Describe(Task done) =>
        done.IsCanceled ? "it was cancelled" : done.Exception?.InnerException?.Message.ReplaceLineEndings(" ") ?? "unknown error";

    private static void Track(Task task)
    {
        lock (InFlightGate)
        {
            InFlight.RemoveAll(t => t.IsCompleted);
            InFlight.Add(task);
        }
    }

    /// <summary>Waits for what is in flight, for tests that then look at the store or the event.</summary>
    internal static Task CloudIdle()
    {
        lock (InFlightGate)
        {
            return Task.WhenAll(InFlight.ToArray());
        }
    }

    private static void ResetCloudForTests()
    {
        cloudStorage = null;
        signedInUserId = null;
        postToMainThread = null;
        loadsInFlight = 0;
        conflictPending = false;
        uploadHeld = false;
        lastUpload = Task.CompletedTask;
        lock (InFlightGate)
        {
            InFlight.Clear();
        }
    }
}
