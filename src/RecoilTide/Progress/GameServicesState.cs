using RecoilTide.Platform.Services;

namespace RecoilTide.Progress;

/// <summary>The interface manager's view of the game-services client: only whether the player is signed in.</summary>
public sealed class GameServicesState(IGameServicesClient client) : IGameServicesState
{
    public bool IsSignedIn => client.IsSignedIn;
}
