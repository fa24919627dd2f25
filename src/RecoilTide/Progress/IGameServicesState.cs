namespace RecoilTide.Progress;

/// <summary>Whether the player is signed in to the game services (their local user is authenticated).
/// The interface manager shows the achievements and leaderboard buttons only while this is true.</summary>
public interface IGameServicesState
{
    bool IsSignedIn { get; }
}
