using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>The timed effects on the craft.</summary>
public class PlayerEffectsManager : Component
{
}
