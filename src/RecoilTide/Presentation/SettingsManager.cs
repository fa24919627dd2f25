using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>The player's settings.</summary>
public class SettingsManager : Component
{
    /// <summary>Writes the settings to their file.</summary>
    public void Save()
    {
    }
}
