using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>The registry of save-able data assets.</summary>
public class SOManager : Component
{
    /// <summary>Writes this manager's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
    }
}
