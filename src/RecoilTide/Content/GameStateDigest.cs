using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>
/// What the game adds to a run's state digest after the engine's part (every active object, the
/// shared random generator, the simulated time): whether a round runs, the round clock, the craft's hit
/// points, shield, shots and gun, the score and the Gears: state that lives outside the scene objects, so that two runs
/// with the same seed are proven to have played the same game.
/// </summary>
public static class GameStateDigest
{
    public static void Contribute(DataAssetSet assets, StateDigest digest)
    {
        digest.Add(GameAssets.Get<SharedVariable<bool>>(assets, GameAssets.GameStarted).Value);
        digest.Add(GameAssets.Get<SharedVariable<float>>(assets, GameAssets.TimeSinceGameStart).Value);
        digest.Add(GameAssets.Get<SharedVariable<float>>(assets, GameAssets.TimeOfDay).Value);

        digest.Add(Presentation.MusicPlayer.instance?.RoundMix ?? 0f);

        if (ReferenceManager.instance?.Player is { } craft)
        {
            digest.Add(craft.curHP);
            digest.Add(craft.curShieldHP);
            digest.Add(craft.BulletsFired);
            digest.Add(craft.Travel);
            digest.Add(craft.Gun?.Name ?? string.Empty);
            digest.Add(craft.lowHealthWarning?.IsWarning ?? false);
            digest.Add(craft.lowHealthWarning?.Phase ?? 0f);
            digest.Add(craft.lowHealthWarning?.Beats ?? 0);
        }

        if (ReferenceManager.instance?.ScoreManager is { } score)
        {
            digest.Add(score.Score);
            digest.Add(score.LastRoundScore);
            digest.Add(score.HighScore);
            digest.Add(score.PointTimeLeft);
            digest.Add(score.RoundKills);
            digest.Add(score.RoundSeconds);
            digest.Add(score.LastRoundKills);
            digest.Add(score.LastRoundSeconds);
        }

        if (ReferenceManager.instance?.CurrencyManager is { } currency)
        {
            digest.Add(currency.ownedCurrency);
            digest.Add(currency.LifetimeCurrency);
        }

        ProgressContent.Contribute(digest);
    }
}
