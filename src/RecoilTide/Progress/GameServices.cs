using RecoilTide.Platform.Services;

namespace RecoilTide.Progress;

/// <summary>The game-services client that the achievements and the statistics report to, set where
/// the client is made; none reads as signed out.</summary>
public static class GameServices
{
    public static IGameServicesClient? Client { get; set; }

    /// <summary>The local user is authenticated.</summary>
    public static bool IsSignedIn => Client is { IsSignedIn: true };
}
