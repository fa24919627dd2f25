using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>
/// What the game adds to a run's state digest after the engine's part (every active object, the
/// shared random generator, the simulated time): whether a round runs and the round clock. Game state
/// that lives outside the scene objects (the score, the currency) belongs here too, so that two runs
/// with the same seed are proven to have played the same game.
/// </summary>
public static class GameStateDigest
{
    public static void Contribute(DataAssetSet assets, StateDigest digest)
    {
        digest.Add(GameAssets.Get<SharedVariable<bool>>(assets, GameAssets.GameStarted).Value);
        digest.Add(GameAssets.Get<SharedVariable<float>>(assets, GameAssets.TimeSinceGameStart).Value);
    }
}
