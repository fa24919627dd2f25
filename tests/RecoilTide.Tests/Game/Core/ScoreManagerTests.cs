using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed class ScoreManagerTests
{
    [Theory]
    [InlineData(1f / 300f, 30)]
    [InlineData(1f / 60f, 30)]
    [InlineData(0.1f, 30)]
    [InlineData(0.25f, 12)] // frames longer than a point: one point a frame, the rest is not carried
    [InlineData(1f, 3)]
    public void Three_seconds_of_play_give_30_points_or_one_a_frame_when_frames_are_long(float frame, int expected)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.Host.FrameDuration = frame;
        scene.GameManager.PlayButtonPressed();

        scene.Host.RunFor(3.0);

        Assert.Equal(expected, Score(scene).Score);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), Score(scene).scoreText!.Text);
    }

    [Theory]
    [InlineData(false, false, 0)] // before any round
    [InlineData(true, true, 0)] // paused from the start
    [InlineData(true, false, 10)]
    public void Points_come_only_in_an_unpaused_round(bool play, bool paused, int expected)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        if (play)
        {
            scene.GameManager.PlayButtonPressed();
        }

        if (paused)
        {
            scene.Ui.Pause();
        }

        scene.Host.RunFor(1.0);

        Assert.Equal(expected, Score(scene).Score);
    }

    [Fact]
    public void Points_stop_at_the_pause_and_at_the_round_end_and_go_on_from_where_they_were()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(1.0);
        scene.Ui.Pause();
        scene.Host.RunFor(2.0);
        int whilePaused = Score(scene).Score;
        scene.Ui.Pause();
        scene.Host.RunFor(1.0);
        int afterResume = Score(scene).Score;
        scene.KillCraftFrozen();
        scene.Host.RunFor(1.0);

        Assert.Equal((10, 20, 20), (whilePaused, afterResume, Score(scene).Score));
    }

    [Fact]
    public void A_kill_bonus_lands_at_once_and_the_high_score_follows_at_the_next_point()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ScoreManager score = Score(scene);
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(12.0);
        Assert.Equal((120, 120), (score.Score, score.HighScore));

        score.EnemyDeathScore(50);
        (int, int, string, bool) atTheKill = (score.Score, score.HighScore, score.scoreText!.Text, score.bonusPop!.IsPopping);
        scene.Host.RunFor(0.1);

        Assert.Equal((170, 120, "170", true), atTheKill);
        Assert.Equal((171, 171, "171"), (score.Score, score.HighScore, score.scoreText.Text));
        scene.Host.RunFor(1.0);
        Assert.False(score.bonusPop.IsPopping);
        Assert.Equal(1f, score.scoreText.Transform.LocalScale.X);
    }

    [Theory]
    [InlineData("outside a round")]
    [InlineData("paused")]
    [InlineData("after the death")]
    public void A_kill_bonus_counts_only_while_the_round_runs_and_the_player_lives(string when)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ScoreManager score = Score(scene);
        if (when != "outside a round")
        {
            scene.GameManager.PlayButtonPressed();
            scene.Host.RunFor(1.0);
        }

        if (when == "paused")
        {
            scene.Ui.Pause();
        }
        else if (when == "after the death")
        {
            // the round flag is still up while the death routine plays; only the flag of the death stops the bonus
            score.OnPlayerDeath();
        }

        int before = score.Score;
        int gears = scene.Registry.CurrencyManager!.ownedCurrency;
        score.EnemyDeathScore(50);

        Assert.Equal(before, score.Score);
        Assert.Equal(gears, scene.Registry.CurrencyManager.ownedCurrency);
    }

    [Fact]
    public void The_death_pays_the_score_out_shows_0_and_keeps_the_score_until_the_next_round()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ScoreManager score = Score(scene);
        CurrencyManager currency = scene.Registry.CurrencyManager!;
        scene.GameManager.PlayButtonPressed();
        score.EnemyDeathScore(1234);

        scene.KillCraftFrozen();

        // the round's score, and the Gears of the achievement for a round of 1,000 points
        int reward = RecoilTide.Content.ProgressContent.Achievements.Single(a => a.Name == "DeepWater").Gears;
        Assert.Equal((1234, "0", 1234 + reward, 1234UL + (ulong)reward), (score.Score, score.scoreText!.Text, currency.ownedCurrency, currency.LifetimeCurrency));
        Assert.Equal(1234, score.LastRoundScore);
        Assert.Equal("1234", scene.Registry.UiManager!.gameoverScoreText!.Text.Replace(",", "", StringComparison.Ordinal).Replace(".", "", StringComparison.Ordinal));
        scene.GameManager.PlayButtonPressed();
        Assert.Equal((0, "0", 1234), (score.Score, score.scoreText.Text, score.LastRoundScore));
    }

    [Fact]
    public void The_file_written_at_the_round_end_already_holds_the_rounds_gears_and_high_score()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(2.0);
        Score(scene).EnemyDeathScore(75);

        // the game stops dead after the round, before any other save
        scene.KillCraftFrozen();
        BinaryDataContainer onDisk = SaveFormat.TryDecode(File.ReadAllBytes(scene.Folder.SavePath), out _)!;

        Assert.Equal(95, onDisk.currencyData!.currentCurrency);
        Assert.Equal(95, onDisk.miscData[GameAssets.HighScore]);
        Assert.Equal(95UL, onDisk.miscData[GameAssets.LifetimeCurrency]);
    }

    [Fact]
    public void A_bonus_in_the_rounds_last_moment_still_reaches_the_high_score()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ScoreManager score = Score(scene);
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(1.0);
        score.EnemyDeathScore(40);

        scene.KillCraftFrozen();

        Assert.Equal((50, 50), (score.Score, score.HighScore));
        Assert.Equal("50", scene.Ui.gameoverHighScoreText!.Text);
    }

    [Theory]
    [InlineData(0, 30, true)]
    [InlineData(30, 30, false)] // equalling the record is not beating it
    [InlineData(29, 30, true)]
    [InlineData(500, 30, false)]
    public void The_game_over_screen_marks_a_new_high_score_only_when_the_round_beat_it(int record, int roundScore, bool marked)
    {
        using var scene = new GameSceneFixture(path => File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(WithHighScore(record))));
        scene.Step();
        ScoreManager score = Score(scene);
        scene.GameManager.PlayButtonPressed();
        score.EnemyDeathScore(roundScore);

        scene.KillCraftFrozen();

        Assert.Equal(marked, score.newHighScoreMark!.ActiveInHierarchy);
        Assert.Equal(Math.Max(record, roundScore), score.HighScore);
        scene.GameManager.PlayButtonPressed();
        Assert.False(score.newHighScoreMark.ActiveSelf);
    }

    [Fact]
    public void The_summary_reports_the_last_ended_rounds_score_the_high_score_and_the_gears()
    {
        using var scene = new GameSceneFixture(path => File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(WithHighScore(400))));
        scene.Step();
        scene.PlayRound(2.0, frozen: true);

        // a new round runs when the summary is taken: its score is not the one reported
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(1.0);
        string json = scene.App.Report.ToJson();

        Assert.Contains("\"score\":20,", json, StringComparison.Ordinal);
        Assert.Contains("\"highScore\":400,", json, StringComparison.Ordinal);
        Assert.Contains("\"currency\":20", json, StringComparison.Ordinal);
    }

    [Theory]
    // one kill first: what the first kill of the whole process makes once (shared caches that
    // another test may or may not have filled already) is not what is measured
    [InlineData(25, 0.5, 25, 20)]
    // the high-score achievements are earned before the count is taken: what is measured is the
    // score's texts, not the Gears an achievement pays once; then big kills carry the score far past
    // what an ordinary round reaches, one new number at each point and each kill
    [InlineData(6000, 0.25, 1237, 80)]
    public void A_round_of_points_and_kills_shows_its_score_without_allocating_once_under_way(int firstKill, double step, int kill, int kills)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        ScoreManager score = Score(scene);

        // the kills are the test's own; the swarm's steady state has an allocation test of its own
        scene.Registry.EnemySpawner!.Enabled = false;
        scene.GameManager.PlayButtonPressed();
        scene.Host.RunFor(1.0);
        score.EnemyDeathScore(firstKill);
        scene.Host.RunFor(step);

        // the score goes on from where it is, so a second or third count sees new numbers all the same
        int made = 0;
        long allocated = Allocations.Measure(() =>
        {
            scene.Host.RunFor(step);
            score.EnemyDeathScore(kill);
            made++;
        }, repeats: kills, warmUps: 0, attempts: 3);

        Assert.InRange(score.Score, firstKill + made * kill, firstKill + made * kill + 1200);
        Assert.Equal(score.Score.ToString(System.Globalization.CultureInfo.InvariantCulture), score.scoreText!.Text);
        Assert.True(allocated == 0, allocated + " bytes allocated while the score went to " + score.Score);
    }

    [Fact]
    public void After_a_reload_of_the_scene_a_round_pays_out_once_and_the_main_screen_shows_it()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.PlayRound(1.0, frozen: true);
        scene.Host.ReloadScene();
        scene.Step();

        scene.GameManager.PlayButtonPressed();
        Score(scene).EnemyDeathScore(90);
        scene.KillCraftFrozen();
        scene.Ui.OnMainMenuButtonPressed();
        scene.Step();

        CurrencyManager currency = scene.Registry.CurrencyManager!;
        Assert.Equal((100, 100UL), (currency.ownedCurrency, currency.LifetimeCurrency));
        Assert.True(currency.currencyTexts[0].GameObject.ActiveInHierarchy);
        Assert.Equal("100", currency.currencyTexts[0].Text);
    }

    private static ScoreManager Score(GameSceneFixture scene) => scene.Registry.ScoreManager!;

    private static BinaryDataContainer WithHighScore(int value)
    {
        var saved = new BinaryDataContainer();
        saved.miscData[GameAssets.HighScore] = value;
        return saved;
    }
}
