using RecoilTide.Platform;

namespace RecoilTide.Core;

/// <summary>The round's score.</summary>
public class ScoreManager : Component
{
}
