namespace RecoilTide.Platform;

/// <summary>A JSON file that exists but could not be read or parsed. Names the file.</summary>
public sealed class JsonFileException : Exception
{
    public JsonFileException(string path, string reason, Exception? inner = null)
        : base("The file " + path + " could not be read: " + reason, inner)
    {
        FilePath = path;
    }

    public string FilePath { get; }
}
