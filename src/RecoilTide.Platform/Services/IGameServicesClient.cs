namespace RecoilTide.Platform.Services;

/// <summary>
/// The game-services client: who the player is (sign-in), their achievements and the leaderboards.
/// It has the shape of a remote service: every call that would travel answers through a completion
/// with a success flag, and every completion arrives a frame or more later on the main thread, through
/// the <see cref="MainThreadDispatcher"/> the client was made with. A completion is never called
/// inside the call that started it.
/// </summary>
public interface IGameServicesClient
{
    /// <summary>Takes the configuration (the game's achievement catalogue and leaderboards). Once, before
    /// any other call; a second call is ignored.</summary>
    void Initialize(GameServicesConfiguration configuration);

    /// <summary>Makes this client the one the game talks to. Calls before it fail (their completions get false).</summary>
    void Activate();

    bool IsInitialized { get; }

    bool IsActive { get; }

    /// <summary>The local user is authenticated. Changes at once on sign-out, and when a sign-in completes
    /// (just before its completion runs).</summary>
    bool IsSignedIn { get; }

    /// <summary>The signed-in user's id: stable, the same on every machine for the same player, and safe in a
    /// file name. Empty while signed out.</summary>
    string UserId { get; }

    /// <summary>The signed-in user's display name. Empty while signed out.</summary>
    string UserName { get; }

    /// <summary>
    /// Signs in. <paramref name="silent"/>: without asking the player, which succeeds only when a user is
    /// remembered from before. Otherwise the client asks (a dialog) and completes when the player has chosen
    /// or given up. Already signed in: completes with true.
    /// </summary>
    void SignIn(bool silent, Action<bool> completion);

    /// <summary>Signs out at once; a silent sign-in at the next start will not sign this user in again.</summary>
    void SignOut();

    /// <summary>Adds <paramref name="steps"/> to an incremental achievement; reaching its steps unlocks it.
    /// Fails for an unknown id, a non-incremental achievement, negative steps, or while signed out.</summary>
    void IncrementAchievement(string achievementId, int steps, Action<bool> completion);

    /// <summary>Unlocks an achievement (an incremental one is set to its full steps). Unlocking an unlocked
    /// one succeeds. Fails for an unknown id or while signed out.</summary>
    void UnlockAchievement(string achievementId, Action<bool> completion);

    /// <summary>Offers a score to a leaderboard; the board keeps each user's best. Fails for an unknown
    /// leaderboard or while signed out.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> completion);

    /// <summary>Opens the achievements screen over the game (only while signed in; otherwise nothing).</summary>
    void ShowAchievements();

    /// <summary>Opens the screen of all leaderboards over the game (only while signed in; otherwise nothing).</summary>
    void ShowLeaderboards();

    /// <summary>One of the client's own screens (sign-in, achievements, leaderboards) is open over the game.</summary>
    bool IsShowingScreen { get; }
}
