namespace RecoilTide.Platform;

/// <summary>A JSON file that exists but could not be read or parsed. Names the file.</summary>
public sealed class JsonFileException : Exception
{
    public JsonFileException(string path, string reason, Exception? inner = null, bool leftAlone = false)
        : base("The file " + path + " could not be read: " + reason, inner)
    {
        FilePath = path;
        Reason = reason;
        LeftAlone = leftAlone;
    }

    public string FilePath { get; }

    /// <summary>Why it could not be read, without the file's name.</summary>
    public string Reason { get; }

    /// <summary>True when what stands at the name is not a regular file (a folder, FIFO or device): it was
    /// never opened, and must be neither renamed nor replaced.</summary>
    public bool LeftAlone { get; }
}
