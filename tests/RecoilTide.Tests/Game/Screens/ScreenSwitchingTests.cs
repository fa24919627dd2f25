/*
 * Drives the UI manager on a started game scene, partly by calling its handlers and partly by
 * clicking buttons, and checks which panels show, whether the game is paused and what the labels
 * read. Each test builds its own ScreensFixture, acts, then compares Seen(), which gives the shown
 * panel names, the in-game canvas and the menu canvas. Seen() reads live state, so a state in the
 * middle of a test is copied to a local before the next action. Save data and the current culture
 * are static, which is why the class sits in the static-state collection and the culture test puts
 * back what it changed.
 */
using System.Globalization;
using System.Reflection;
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The interface manager's operations on the real game scene: which screens show after each.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenSwitchingTests
{
    [Fact]
    public void The_scene_starts_on_the_main_screen_with_everything_else_hidden()
    {
        using var s = new ScreensFixture();

        // ShownPanels joins every active panel with commas, so the bare name "MainScreen" also
        // proves that the other six panels are hidden.
        Assert.Equal(("MainScreen", false, true), s.Seen());
        Assert.False(s.Ui.achievementsButton!.ActiveSelf);
        Assert.False(s.Ui.leaderboardButton!.ActiveSelf);
        Assert.False(s.Ui.isPaused);
        Assert.Empty(s.Game.LogSink.Errors);
    }

    [Fact]
    public void Pausing_twice_shows_then_hides_the_pause_screen_over_the_round()
    {
        using var s = new ScreensFixture();
        s.Game.GameManager.PlayButtonPressed();
        var events = new List<bool>();
        // The handler is added after the round has started, so the list holds only what the two
        // Pause calls raise: true, then false.
        s.Ui.onPause += events.Add;

        s.Ui.Pause();
        var paused = s.Seen();
        s.Ui.Pause();

        Assert.Equal(("PauseScreen", true, true), paused);
        Assert.Equal(("", true, true), s.Seen());
        Assert.Equal([true, false], events.ToArray());
    }

    /// <summary>The background (through the game manager) and a better cloud save, in each state of the game.</summary>
    [Theory]
    [InlineData("background", "menu", "MainScreen", false, false)]
    [InlineData("background", "round", "PauseScreen", true, true)]
    [InlineData("background", "paused", "PauseScreen", true, true)]
    [InlineData("cloud", "menu", "MainScreen", false, false)]
    [InlineData("cloud", "round", "PauseScreen", true, true)]
    [InlineData("cloud", "paused", "PauseScreen", true, true)]
    public void Leaving_the_game_or_a_better_cloud_save_pauses_a_running_round_only(string trigger, string state, string panels, bool inGame, bool paused)
    {
        using var s = new ScreensFixture();
        if (state != "menu")
        {
            s.Game.GameManager.PlayButtonPressed();
        }

        // The "paused" rows pass through both branches, a round first and then a pause. Pause() is
        // a toggle, so these rows catch a trigger that calls it without looking at isPaused: the
        // pause would be switched off and no panel would show.
        if (state == "paused")
        {
            s.Ui.Pause();
        }

        if (trigger == "background")
        {
            s.Game.Host.Pause();
            s.Game.Step();
            s.Game.Host.Resume();
        }
        else
        {
            SaveData.RaiseBetterCloudSave();
        }

        // Both triggers get one more frame before the reading, so a pause applied in the next
        // update still counts.
        s.Game.Step();

        Assert.Equal((panels, inGame, true), s.Seen());
        Assert.Equal(paused, s.Ui.isPaused);
    }

    [Theory]
    [InlineData("main")]
    [InlineData("pause")]
    public void The_options_return_to_the_screen_they_were_opened_from(string from)
    {
        using var s = new ScreensFixture();
        GameObject origin = s.Ui.mainScreen!;
        if (from == "pause")
        {
            s.Game.GameManager.PlayButtonPressed();
            s.Ui.Pause();
            origin = s.Ui.pauseScreen!;
        }

        // One flag serves as two expectations: the in-game canvas is up, and isPaused holds, only
        // when the options were opened from the pause screen. Opening and closing them must leave
        // the pause as it was.
        bool inGame = from == "pause";
        var before = s.Seen();

        s.Ui.OnOptionsButtonPressed(origin);
        var open = s.Seen();
        s.Ui.OnOptionsBackButtonPressed();

        Assert.Equal(("OptionsScreen", inGame, true), open);
        Assert.Equal(before, s.Seen());
        Assert.Equal(inGame, s.Ui.isPaused);
    }

    [Fact]
    public void Options_without_a_screen_to_return_to_log_and_change_nothing()
    {
        using var s = new ScreensFixture();
        // The first null call comes while no screen has been remembered, so the main screen has to
        // stay up. The valid call after it gives the manager a screen to remember.
        s.Ui.OnOptionsButtonPressed(null);
        var fromMain = s.Seen();
        s.Ui.OnOptionsButtonPressed(s.Ui.mainScreen);

        // This null call comes with the options already open. It must not overwrite the remembered
        // main screen, or the back button would have nowhere to go.
        s.Ui.OnOptionsButtonPressed(null);
        var fromOptions = s.Seen();
        s.Ui.OnOptionsBackButtonPressed();

        Assert.Equal(("MainScreen", false, true), fromMain);
        Assert.Equal(("OptionsScreen", false, true), fromOptions);

        // the screen remembered before still takes the options back
        Assert.Equal(("MainScreen", false, true), s.Seen());
        Assert.Equal(2, s.Game.LogSink.Errors.Count(e => e == "UIManager/OnOptionsButtonPressed: No prevPanel specified"));
    }

    [Fact]
    public void Closing_the_shop_writes_the_save_file()
    {
        using var s = new ScreensFixture();
        s.Ui.OnShopButtonPressed();
        SaveData.saveGame.currencyData = new CurrencyData(75);
        // Opening the shop and changing the balance in memory have written nothing yet, so the
        // file found later can only come from the back button.
        Assert.False(File.Exists(s.Game.Folder.SavePath));

        s.Ui.OnShopBackButtonPressed();

        Assert.Equal(("MainScreen", false, true), s.Seen());
        // The balance is decoded from the bytes on disk and not read from SaveData, so 75 proves
        // that the changed value was in the data written.
        Assert.Equal(75, SaveFormat.TryDecode(File.ReadAllBytes(s.Game.Folder.SavePath), out _)!.currencyData!.currentCurrency);
    }

    [Theory]
    [InlineData("game over")]
    [InlineData("main menu")]
    public void A_pause_pressed_as_the_round_ends_does_not_freeze_the_next_round(string leave)
    {
        using var s = new ScreensFixture();
        s.Game.GameManager.PlayButtonPressed();
        s.Game.Step();

        // the craft's death fade runs on through a pause, so the round can end with the pause still on
        s.PressEscape();
        Assert.True(s.Ui.isPaused);
        var pauses = new List<bool>();
        // Subscribing after Escape leaves the first pause out of the list, so the single false is
        // the un-pause made by the round's end. Listeners need that event as well as the cleared
        // isPaused flag.
        s.Ui.onPause += pauses.Add;
        s.Game.KillCraft();
        s.Game.Step();

        Assert.Equal(("GameOverScreen", false, true), s.Seen());
        Assert.False(s.Ui.isPaused);
        Assert.Equal([false], pauses.ToArray());

        s.Click(leave == "game over" ? "MenuCanvas/GameOverScreen/Card/PlayAgainButton" : "MenuCanvas/GameOverScreen/Card/MainMenuButton");
        // Play again starts a round with its own click, while the main menu route needs a second
        // click on Play. Both then meet the same checks.
        if (leave == "main menu")
        {
            s.Click("MenuCanvas/MainScreen/PlayButton");
        }

        Assert.Equal(("", true, true), s.Seen());
        s.Game.Step(30);
        Assert.True(s.Game.Clock.Value > 0f, "the next round's clock stands still");

        // and Escape still pauses it, rather than un-pausing a hidden pause
        s.PressEscape();
        Assert.Equal(("PauseScreen", true, true), s.Seen());
        Assert.True(s.Ui.isPaused);
    }

    [Fact]
    public void Leaving_from_the_pause_screen_lands_on_the_main_screen_and_the_next_round_ends_on_game_over()
    {
        using var s = new ScreensFixture();
        s.Game.GameManager.PlayButtonPressed();
        s.Ui.Pause();
        var pauses = new List<bool>();
        s.Ui.onPause += pauses.Add;

        s.Click("MenuCanvas/PauseScreen/Card/MainMenuButton");
        // The leave button only begins the end of the round, so the checks wait until the round is
        // over.
        s.Game.AwaitRoundEnd();

        Assert.Equal(("MainScreen", false, true), s.Seen());
        Assert.Equal([false], pauses.ToArray());
        Assert.False(s.Game.GameStarted.Value);
        Assert.False(s.Game.Player.GameObject.ActiveSelf);
        Assert.Equal(1, SaveData.saveGame.playtime); // the round was ended and counted like any other

        // Leaving through the pause screen ended that round on the main screen. That choice must
        // not carry over, so the next round has to end on the game over screen, and so does the
        // one started after its main menu button.
        s.Game.PlayRound();
        Assert.Equal(("GameOverScreen", false, true), s.Seen());
        s.Ui.OnMainMenuButtonPressed();
        s.Game.PlayRound();
        Assert.Equal(("GameOverScreen", false, true), s.Seen());
    }

    [Fact]
    public void The_game_over_screen_counts_up_the_Gears_the_round_paid_with_its_kills_and_time_and_nothing_of_the_round_behind()
    {
        using var s = new ScreensFixture();
        s.Game.GameManager.PlayButtonPressed();
        // These 5.5 seconds are what the Time figure is matched against. The pattern accepts 0:04
        // to 0:06, which leaves a second or so of slack for the start and the death.
        s.Game.Host.RunFor(5.5);
        ScoreManager score = s.Game.Registry.ScoreManager!;
        for (int i = 0; i < 3; i++)
        {
            // Three kills at 400 come to 1200, the lower bound of the pay checked below; the range
            // leaves up to 100 above that. They also give the Kills figure of 3.
            score.EnemyDeathScore(400);
        }

        // The balance is read after the kills but before the death, so the difference taken later
        // contains the round's pay.
        int gears = s.Game.Registry.CurrencyManager!.ownedCurrency;
        s.Game.KillCraft();

        // the screen shows what was paid: the score at the end of the death's fade
        Assert.Equal(("GameOverScreen", false, true), s.Seen());
        // the score's pay; an achievement the round earned pays on top of it, and its toast says so
        int paid = score.LastRoundGears;
        Assert.InRange(paid, 1200, 1300);
        Assert.True(s.Game.Registry.CurrencyManager.ownedCurrency - gears >= paid);
        Transform card = s.Ui.gameoverScreen!.Transform.Find("Card")!;
        // Looks the label up and reads its text on every call, so the same name can be read during
        // the count and again after it.
        string Figure(string name) => card.Find(name)!.Find("Value")!.GameObject.GetComponent<TextLabel>()!.Text;
        Assert.Equal("3", Figure("Kills"));
        Assert.Matches("^0:0[4-6]$", Figure("Time"));
        Assert.Equal(RecoilTide.Presentation.RoundSummary.Duration(score.LastRoundSeconds), Figure("Time"));

        // the Gears count up from below the pay to the pay, then stay
        int early = int.Parse(Figure("GearsEarned"), CultureInfo.InvariantCulture);
        // The upper bound is one below the pay, so a screen that showed the full amount at once
        // would fail here.
        Assert.InRange(early, 0, paid - 1);
        s.Game.Host.RunFor(2.0);
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), Figure("GearsEarned"));
        Assert.Equal(paid.ToString(CultureInfo.InvariantCulture), s.Ui.gameoverScoreText!.Text);

        // the next round starts its own figures
        s.Game.PlayRound(2.0);
        Assert.Equal(0, score.RoundKills);
        // This round runs for about 2 seconds. Had the earlier 5.5 seconds been carried over, the
        // value would lie above 2.5, just as the three earlier kills would show in RoundKills.
        Assert.InRange(score.RoundSeconds, 1.5f, 2.5f);
    }

    /// <summary>
    /// Seconds are cut off and not rounded, so 59.99 stays 0:59. Minutes do not roll over into
    /// hours: 6185 is 103 times 60 plus 5, hence 103:05. NaN, infinity and negative lengths all
    /// read 0:00.
    /// </summary>
    [Theory]
    [InlineData(0f, "0:00")]
    [InlineData(59.99f, "0:59")]
    [InlineData(61f, "1:01")]
    [InlineData(3599.5f, "59:59")]
    [InlineData(3600f, "60:00")]
    [InlineData(6185f, "103:05")]
    [InlineData(float.NaN, "0:00")]
    [InlineData(float.PositiveInfinity, "0:00")]
    [InlineData(-3f, "0:00")]
    public void A_round_length_reads_as_minutes_and_seconds(float seconds, string expected) =>
        Assert.Equal(expected, RecoilTide.Presentation.RoundSummary.Duration(seconds));

    /// <summary>
    /// Digit grouping would give 1,234 in the first culture and 1.234 in the second, so the same
    /// plain 1234 in both rows rules out culture-dependent formatting.
    /// </summary>
    [Theory]
    [InlineData("en-US", "1234")]
    [InlineData("de-DE", "1234")]
    public void The_game_over_screen_shows_the_score_and_the_high_score_element_in_one_format_in_any_locale(string culture, string expected)
    {
        CultureInfo previous = CultureInfo.CurrentCulture;
        // Set before the fixture is built, so that the scene also starts under this culture. The
        // finally block restores the old one even when an assertion throws, or later tests on the
        // thread could inherit it.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        try
        {
            using var s = new ScreensFixture();
            // The expected high score, 98765, is the third value. The test leaves
            // statsElementsHiScoreIndex alone, so it also depends on the scene setting it to 2.
            s.Ui.statisticsElements = Elements(s.Engine, 5, 40, 98765, 3);
            s.Game.GameManager.PlayButtonPressed();
            s.Game.Registry.ScoreManager!.EnemyDeathScore(1234);

            s.Game.KillCraftFrozen();

            Assert.Equal(("GameOverScreen", false, true), s.Seen());
            Assert.Equal((expected, "98765"), (s.Ui.gameoverScoreText!.Text, s.Ui.gameoverHighScoreText!.Text));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData(0, 2, "0", "\u2014", false)] // no statistics in the scene: nothing to show, nothing wrong
    [InlineData(2, 2, "0", "\u2014", true)] // the index points past the elements: a fault of the scene's data
    [InlineData(3, 0, "0", "100", false)]
    public void The_high_score_comes_from_the_element_at_its_index(int elements, int index, string score, string highScore, bool logged)
    {
        using var s = new ScreensFixture();
        // Three elements hold 100, 200 and 300, so index 0 shows 100. A count of zero gives an
        // empty array, not null, and that case shows the dash without logging an error.
        s.Ui.statisticsElements = Elements(s.Engine, Enumerable.Range(1, elements).Select(i => i * 100L).ToArray());
        s.Ui.statsElementsHiScoreIndex = index;
        s.Game.GameManager.PlayButtonPressed();

        s.Game.KillCraftFrozen();

        Assert.Equal((score, highScore), (s.Ui.gameoverScoreText!.Text, s.Ui.gameoverHighScoreText!.Text));
        // Comparing against the flag also checks the rows with false, where the message must be
        // absent.
        Assert.Equal(logged, s.Game.LogSink.Errors.Contains("UIManager/OnPlayerDead: No statistics element at statsElementsHiScoreIndex " + index));
    }

    [Fact]
    public void The_statistics_screen_shows_each_value_as_it_is_when_opened()
    {
        using var s = new ScreensFixture();
        var kills = new FakeStatistic(12);
        // Three billion does not fit in a 32-bit int, so the label is right only if the value
        // stays a long all the way to the text.
        var shots = new FakeStatistic(3_000_000_000);
        TextLabel killsLabel = UiFactory.CreateText(s.Ui.statsScreen!.Transform, "Kills", "0");
        TextLabel shotsLabel = UiFactory.CreateText(s.Ui.statsScreen!.Transform, "Shots", "0");
        // The last element has neither label nor statistic; opening the screen has to pass over it
        // without logging an error.
        s.Ui.statisticsElements = [new StatisticsElement(killsLabel, kills), new StatisticsElement(shotsLabel, shots), new StatisticsElement(null, null)];

        s.Ui.OnStatsButtonPressed();
        var first = (killsLabel.Text, shotsLabel.Text, s.Seen().Panels);
        s.Ui.OnStatsBackButtonPressed();
        // The value changes while the screen is closed, so the label can read 13 only if opening
        // refreshes it.
        kills.Value = 13;
        s.Ui.OnStatsButtonPressed();

        Assert.Equal(("12", "3000000000", "StatsScreen"), first);
        Assert.Equal(("13", "StatsScreen"), (killsLabel.Text, s.Seen().Panels));
        Assert.Empty(s.Game.LogSink.Errors);
    }

    [Fact]
    public void The_game_services_buttons_follow_the_sign_in_within_one_frame()
    {
        using var s = new ScreensFixture();
        var services = new FakeGameServices();
        s.Ui.gameServices = services;

        services.IsSignedIn = true;
        // A single frame follows each change of sign-in. The first pair of button states is copied
        // because the second change overwrites it.
        s.Game.Step();
        var signedIn = (s.Ui.achievementsButton!.ActiveSelf, s.Ui.leaderboardButton!.ActiveSelf);
        services.IsSignedIn = false;
        s.Game.Step();

        Assert.Equal((true, true), signedIn);
        Assert.Equal((false, false), (s.Ui.achievementsButton.ActiveSelf, s.Ui.leaderboardButton.ActiveSelf));
    }

    /// <summary>A score manager holding a round's score, as one would at the player's death.</summary>
    private static StatisticsElement[] Elements(Engine engine, params long[] values)
    {
        // The holder gets a RectTransform before any label is placed under it. Elements keep the
        // order of the values, so an index into the array, such as statsElementsHiScoreIndex,
        // picks the value at the same position.
        GameObject holder = engine.CreateObject("Statistic labels");
        holder.AddComponent<RectTransform>();
        return values.Select((v, i) => new StatisticsElement(UiFactory.CreateText(holder.Transform, "Stat " + i, ""), new FakeStatistic(v))).ToArray();
    }
}
