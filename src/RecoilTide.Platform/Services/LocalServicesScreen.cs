namespace RecoilTide.Platform.Services;

/// <summary>The local game services' own screens, drawn over the game.</summary>
public enum LocalServicesScreen
{
    None,
    SignIn,
    Achievements,
    Leaderboards,
}
