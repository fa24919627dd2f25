namespace RecoilTide.Tests.Game.Screens;

/// <summary>Every screen's buttons clicked with the pointer (and Escape where it stands in for one),
/// through the event system, as a player would go through the game.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ScreenNavigationTests
{
    /// <summary>Each screen of the main menu opens from its button and closes with its back button, or Escape.</summary>
    [Theory]
    [InlineData("ShopButton", "ShopScreen", false)]
    [InlineData("StatsButton", "StatsScreen", false)]
    [InlineData("TutorialButton", "TutorialScreen", false)]
    [InlineData("OptionsButton", "OptionsScreen", false)]
    [InlineData("ShopButton", "ShopScreen", true)]
    [InlineData("OptionsButton", "OptionsScreen", true)]
    public void A_menu_screen_opens_from_the_main_screen_and_goes_back_to_it(string button, string screen, bool escape)
    {
        using var s = new ScreensFixture();

        s.Click("MenuCanvas/MainScreen/" + button);
        var open = s.Seen();
        if (escape)
        {
            s.PressEscape();
        }
        else
        {
            s.Click("MenuCanvas/" + screen + "/Card/BackButton");
        }

        Assert.Equal((screen, false, true), open);
        Assert.Equal(("MainScreen", false, true), s.Seen());
        Assert.Empty(s.Game.LogSink.Errors);
    }

    [Fact]
    public void A_round_from_play_through_pause_options_and_game_over_back_to_the_main_screen()
    {
        using var s = new ScreensFixture();

        // Escape on the main screen has nothing to press
        s.PressEscape();
        Assert.Equal(("MainScreen", false, true), s.Seen());

        s.Click("MenuCanvas/MainScreen/PlayButton");
        Assert.Equal(("", true, true), s.Seen());
        Assert.True(s.Game.GameStarted.Value);

        s.Click("InGameCanvas/PauseButton");
        Assert.Equal(("PauseScreen", true, true), s.Seen());
        Assert.True(s.Ui.isPaused);

        // with the pause screen up, Escape is its resume button, not the pause button under it
        s.PressEscape();
        Assert.Equal(("", true, true), s.Seen());
        Assert.False(s.Ui.isPaused);

        s.PressEscape();
        Assert.Equal(("PauseScreen", true, true), s.Seen());

        s.Click("MenuCanvas/PauseScreen/Card/OptionsButton");
        Assert.Equal(("OptionsScreen", true, true), s.Seen());
        s.PressEscape();
        Assert.Equal(("PauseScreen", true, true), s.Seen());
        Assert.True(s.Ui.isPaused);

        s.Click("MenuCanvas/PauseScreen/Card/ResumeButton");
        Assert.Equal(("", true, true), s.Seen());
        Assert.False(s.Ui.isPaused);

        s.Game.KillCraft();
        s.Game.Step();
        Assert.Equal(("GameOverScreen", false, true), s.Seen());

        // the round's pause button lies under the game-over screen: neither the pointer nor Escape reaches it
        Assert.False(s.Events.IsReachable(s.Find("InGameCanvas/PauseButton")));
        s.PressEscape();
        Assert.Equal(("GameOverScreen", false, true), s.Seen());

        s.Click("MenuCanvas/GameOverScreen/Card/PlayAgainButton");
        Assert.Equal(("", true, true), s.Seen());
        Assert.True(s.Game.GameStarted.Value);

        s.Game.KillCraft();
        s.Game.Step();
        s.Click("MenuCanvas/GameOverScreen/Card/MainMenuButton");
        Assert.Equal(("MainScreen", false, true), s.Seen());

        s.Click("MenuCanvas/MainScreen/PlayButton");
        s.Click("InGameCanvas/PauseButton");
        s.Click("MenuCanvas/PauseScreen/Card/MainMenuButton");
        s.Game.AwaitRoundEnd();
        Assert.Equal(("MainScreen", false, true), s.Seen());
        Assert.False(s.Ui.isPaused);
        Assert.False(s.Game.GameStarted.Value);
        Assert.Equal(3, RecoilTide.Persistence.SaveData.saveGame.playtime);
        Assert.Empty(s.Game.LogSink.Errors);
    }
}
