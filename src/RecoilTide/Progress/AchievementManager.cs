using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>Achievements and their rewards.</summary>
public class AchievementManager : Component
{
    /// <summary>Writes this manager's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
    }
}
