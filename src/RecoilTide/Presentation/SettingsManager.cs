using RecoilTide.Platform;

namespace RecoilTide.Presentation;

/// <summary>The player's settings.</summary>
public class SettingsManager : Component
{
}
