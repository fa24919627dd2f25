/*
 * Runs achievements and the high score through the local game services, from the game's event to
 * the state the services keep. The SignIn helper picks a profile, asks for a silent sign-in that
 * completes through the app, and steps frames so that the answers arrive. The tests then compare
 * the game's own flags with the services' records. Every change needs some frames after it before
 * its result can be read.
 */
using RecoilTide.Content;
using RecoilTide.Enemies;
using RecoilTide.Platform.Services;
using RecoilTide.Progress;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>The achievements and the leaderboard against the game's own local services, whose answers
/// come frames later.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SignedInProgressTests
{
    /// <summary>
    /// With false the first unlock succeeds, and the second sign-in must leave it as it is. With
    /// true the first unlock fails, and the second sign-in must send it again.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Earned_signed_out_it_is_unlocked_after_a_sign_in_and_a_failed_unlock_goes_again_at_the_next(bool firstFails)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        var services = (LocalGameServices)scene.App.Services;
        IntAchievement firstBlood = scene.Registry.AchievementManager!.intAchivements.Single(a => a.Name == "FirstBlood");
        scene.Registry.StatisticsManager!.EnemyDied(EnemyTypeSelector.Melee, false);
        // The reward does not wait for the services: signed out, the achievement is paid at once
        // and only its upload stays open.
        Assert.Equal((true, false), (firstBlood.IsRewarded, firstBlood.IsUploaded));

        // the sign-in goes through; the unlock sent after it meets the failing calls
        SignIn(scene, services, thenFail: firstFails);
        // The service's record and the game's flag must agree, so a failed call may not mark the
        // achievement as uploaded.
        Assert.Equal(!firstFails, Unlocked(services, firstBlood));
        Assert.Equal(!firstFails, firstBlood.IsUploaded);

        services.FailCalls = false;
        SignIn(scene, services);
        Assert.True(Unlocked(services, firstBlood));
        Assert.True(firstBlood.IsUploaded);

        // the reward was paid once, at the kill, whatever the services said
        Assert.Equal(ProgressContent.Achievements.Single(a => a.Name == "FirstBlood").Gears, scene.Registry.CurrencyManager!.ownedCurrency);
    }

    [Fact]
    public void Signed_in_a_round_end_puts_the_high_score_on_the_leaderboard_and_an_outfit_counts_its_steps_there()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        var services = (LocalGameServices)scene.App.Services;
        SignIn(scene, services);

        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(1.0);
        scene.KillCraftFrozen();
        scene.Step(5);
        var owned = scene.Registry.StatisticsManager!.shopItemsOwned!;
        // The frames between the two changes let the first be answered before the second is made.
        // Sending only the difference gives 1 + 1 = 2 steps; sending the whole value each time
        // would give 1 + 2 = 3 and unlock the achievement.
        owned.Value = 1;
        scene.Step(5);
        owned.Value = 2;
        scene.Step(5);

        int best = scene.Registry.ScoreManager!.HighScore;
        Assert.Contains(services.Leaderboard(ProgressContent.HighScoreLeaderboard), e => e.Score == best);
        Assert.Contains("LLSTrue", scene.LogSink.Infos);
        AchievementProgress outfit = services.AchievementsOfSignedIn().Single(p => p.Definition.Title == "Outfitted");
        Assert.Equal((2, false), (outfit.Steps, outfit.Unlocked));
    }

    [Fact]
    public void After_a_restart_the_steps_count_on_from_what_arrived_rather_than_from_0()
    {
        using var first = new GameSceneFixture();
        first.Step();
        SignIn(first, (LocalGameServices)first.App.Services);
        first.Registry.StatisticsManager!.shopItemsOwned!.Value = 1;
        first.Step(5);
        first.Host.Quit();
        string folder = first.Folder.Path;

        // Both files have to move together: the save holds the game's progress, and the services'
        // state file holds the player and the steps already counted.
        using var second = new GameSceneFixture(path =>
        {
            foreach (string name in new[] { RecoilTide.Persistence.SaveData.SaveFileName, LocalGameServices.StateFileName })
            {
                File.Copy(Path.Combine(folder, name), Path.Combine(path, name));
            }
        });
        second.Step(5);
        var services = (LocalGameServices)second.App.Services;
        Assert.True(services.IsSignedIn, "the silent sign-in at the start signs the last player in again");
        second.Registry.StatisticsManager!.shopItemsOwned!.Value = 2;
        second.Step(5);

        // counted from 0 the second launch would send 2, and the services would stand at 3 of 3
        AchievementProgress outfit = services.AchievementsOfSignedIn().Single(p => p.Definition.Title == "Outfitted");
        Assert.Equal((2, false), (outfit.Steps, outfit.Unlocked));
    }

    /// <summary>
    /// The order matters. The sign-in is requested before FailCalls is set, and the frames run
    /// after it, so the sign-in goes through while the calls its completion sends meet the failure.
    /// </summary>
    private static void SignIn(GameSceneFixture scene, LocalGameServices services, bool thenFail = false)
    {
        Assert.True(services.SignInAs("Ann", out string problem), problem);
        services.SignIn(silent: true, scene.App.SignInCompleted);
        services.FailCalls = thenFail;
        scene.Step(10);
    }

    /// <summary>
    /// Asks the services rather than the achievement's own flag. Single throws if the signed-in
    /// player's list lacks the identifier or holds it twice.
    /// </summary>
    private static bool Unlocked(LocalGameServices services, IntAchievement achievement) =>
        services.AchievementsOfSignedIn().Single(p => p.Definition.Id == achievement.GPGSID).Unlocked;
}
