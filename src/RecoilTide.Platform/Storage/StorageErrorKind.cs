namespace RecoilTide.Platform.Storage;

/// <summary>What kind of fault ended a storage operation.</summary>
public enum StorageErrorKind
{
    /// <summary>Anything the other kinds do not name.</summary>
    Other = 0,

    /// <summary>There is no object (or no bucket) at the reference.</summary>
    NotFound = 1,

    /// <summary>The object is larger than the download's limit; it was not read.</summary>
    TooLarge = 2,

    /// <summary>The store refused the credentials, or there are none.</summary>
    Unauthorized = 3,

    /// <summary>The store could not be reached, or the connection broke or spoke no valid protocol.</summary>
    Unavailable = 4,

    /// <summary>The operation took longer than the store's timeout.</summary>
    TimedOut = 5,

    /// <summary>The store's settings cannot work (a bad URL, endpoint or credentials file).</summary>
    Misconfigured = 6,
}
