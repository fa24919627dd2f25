namespace RecoilTide.Platform;

/// <summary>What a name in a folder is, after following symbolic links.</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,

    /// <summary>A FIFO, socket, device or anything else that is neither a file nor a folder: opening
    /// one can block or never end, so it is never read.</summary>
    Other,
}
