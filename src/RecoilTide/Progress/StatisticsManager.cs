using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>Lifetime statistics.</summary>
public class StatisticsManager : Component
{
    /// <summary>Writes this manager's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
    }
}
