/*
 * Walks the screens by Tab and Enter and checks where the focus goes when a screen opens, closes
 * or gives way to a round. Press holds a button for one step and releases it for the next, and
 * FocusByTab repeats that until a named button has the focus. The comparisons use what Seen
 * reports, so an Enter that reached a hidden button would show up as a changed screen. Some tests
 * click first on purpose, because the focus is treated differently for a pointer player.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The screens played with the keyboard alone: Tab walks the buttons, Enter presses the focused one.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KeyboardScreenTests
{
    [Fact]
    public void The_focus_of_a_round_does_not_press_the_hidden_pause_button_at_game_over()
    {
        using var s = new ScreensFixture();
        s.Click("MenuCanvas/MainScreen/PlayButton");

        // in the round the only button is the pause button: Tab focuses it
        Press(s, InputButtons.Next);
        // Establishes the risk: the pause button really holds the focus when the craft dies.
        Assert.Same(s.Find("InGameCanvas/PauseButton"), s.Events.Selected);

        s.Game.KillCraft();
        s.Game.Step();
        Assert.Equal(("GameOverScreen", false, true), s.Seen());

        // Enter now belongs to the game-over screen, not to a button under its backdrop
        Press(s, InputButtons.Submit);
        // The whole of Seen is compared with its value before Enter, so a pause opened behind the
        // game-over screen would be noticed.
        Assert.Equal(("GameOverScreen", false, true), s.Seen());
        Assert.False(s.Ui.isPaused);
    }

    [Fact]
    public void Resuming_by_keyboard_hands_the_round_no_focus_so_enter_in_play_presses_nothing()
    {
        using var s = new ScreensFixture();
        s.Click("MenuCanvas/MainScreen/PlayButton");
        s.PressEscape();
        FocusByTab(s, "ResumeButton");
        Press(s, InputButtons.Submit);
        Assert.Equal(("", true, true), s.Seen());

        // Resume was the focused button and its screen has closed. If the focus stayed on
        // anything, the next Enter would press it in the middle of the round.
        Assert.Null(s.Events.Selected);
        Press(s, InputButtons.Submit);
        Assert.Equal(("", true, true), s.Seen());
        Assert.False(s.Ui.isPaused);
    }

    [Fact]
    public void A_keyboard_player_keeps_a_focus_on_each_screen_that_opens()
    {
        using var s = new ScreensFixture();

        // enough for the first gun to unlock; the dearer ones stay shut
        s.Game.Registry.CurrencyManager!.AddCurrency(s.Game.Registry.PurchaseManager!.upgradableGuns[1].upgrader.CurrentUpgradeCost);
        // The money is added before the shop opens, because the opening screen picks its focus by
        // what can be used at that moment.
        FocusByTab(s, "ShopButton");
        Press(s, InputButtons.Submit);
        Assert.Equal("ShopScreen", s.Seen().Panels);

        // the shop opens on its first card that can be used: the first gun to unlock
        Assert.Equal("UnlockButton", s.Events.Selected?.GameObject.Name);
        // The button's own name does not say which gun it belongs to. Its parent carries the gun's
        // name, so that is what identifies the card.
        Assert.Equal(s.Game.Registry.PurchaseManager.upgradableGuns[1].upgrader.Name, s.Events.Selected!.Transform.Parent!.GameObject.Name);
        FocusByTab(s, "BackButton");
        Press(s, InputButtons.Submit);
        Assert.Equal("MainScreen", s.Seen().Panels);
        // Closing the shop by keyboard leaves the focus on Play, so the player can go on without
        // the mouse.
        Assert.Equal("PlayButton", s.Events.Selected?.GameObject.Name);

        // a pointer player is not handed a focus ring they never asked for
        s.Click("MenuCanvas/MainScreen/StatsButton");
        Assert.Equal("StatsScreen", s.Seen().Panels);
        Assert.False(s.Events.FocusVisible);
    }

    [Theory]
    [InlineData("MainScreen", "PlayButton,ShopButton,StatsButton,TutorialButton,OptionsButton,ShowMeButton,NotNowButton,SignInButton")] // a first run: the offer of the how-to-play pages
    [InlineData("PauseScreen", "ResumeButton,OptionsButton,KeepReplayButton,MainMenuButton")]
    [InlineData("GameOverScreen", "PlayAgainButton,MainMenuButton")]
    public void Tab_reaches_every_button_of_a_screen_top_to_bottom(string screen, string expected)
    {
        using var s = new ScreensFixture();
        // The pause and game-over screens exist only within a round, so those cases start one
        // first.
        if (screen != "MainScreen")
        {
            s.Click("MenuCanvas/MainScreen/PlayButton");
            if (screen == "PauseScreen")
            {
                s.PressEscape();
            }
            else
            {
                s.Game.KillCraft();
                s.Game.Step();
            }
        }

        Assert.Equal(screen, s.Seen().Panels);
        var order = new List<string>();
        // Stops when the first name comes round again. The longest list has eight buttons, so the
        // ninth press closes the circle and twelve are enough.
        for (int i = 0; i < 12; i++)
        {
            Press(s, InputButtons.Next);
            string name = s.Events.Selected?.GameObject.Name ?? "none";
            if (order.Count > 0 && name == order[0])
            {
                break;
            }

            order.Add(name);
        }

        // Joined in the order of the presses, so a button that is missing, extra or out of place
        // fails the test.
        Assert.Equal(expected, string.Join(",", order));
    }

    [Fact]
    public void Enter_on_the_focused_button_of_each_screen_opens_and_closes_it()
    {
        using var s = new ScreensFixture();
        foreach (string button in new[] { "ShopButton", "StatsButton", "TutorialButton", "OptionsButton" })
        {
            FocusByTab(s, button);
            Press(s, InputButtons.Submit);
            Assert.NotEqual("MainScreen", s.Seen().Panels);

            // Every one of these screens has a button of this name, so the same two lines close
            // whichever was opened.
            FocusByTab(s, "BackButton");
            Press(s, InputButtons.Submit);
            Assert.Equal("MainScreen", s.Seen().Panels);
        }
    }

    /// <summary>
    /// Presses Tab before it looks, so a button that already has the focus is found only after a
    /// full circle. After twenty presses it fails and names the screens shown.
    /// </summary>
    private static void FocusByTab(ScreensFixture s, string name)
    {
        for (int i = 0; i < 20; i++)
        {
            Press(s, InputButtons.Next);
            if (s.Events.Selected?.GameObject.Name == name)
            {
                return;
            }
        }

        Assert.Fail("Tab never reaches " + name + "; screens: " + s.Seen());
    }

    private static void Press(ScreensFixture s, InputButtons buttons)
    {
        s.Input.Held = buttons;
        s.Game.Step();
        // The release lets the next call count as a new press, which matters when the same button
        // is pressed again and again.
        s.Input.Held = InputButtons.None;
        s.Game.Step();
    }
}
