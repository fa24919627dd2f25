/*
 * Drives the sign-in, achievements and leaderboard screens headlessly through ServicesFixture,
 * with scripted typing, pointer and button input. A typical test makes profiles or scores, opens a
 * screen through the client, steps the scene, acts on the widgets, then checks what the client and
 * its Screens report. SignIn answers through a callback, so tests keep the answer in a nullable
 * bool whose null means no answer yet, and step further frames before reading it.
 */
using RecoilTide.Platform.Input;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.Services;

public sealed class LocalServicesScreensTests
{
    [Fact]
    public void Clicking_a_listed_profile_signs_in_as_it_and_the_completion_comes_after_the_dialog_closed()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.SignInAs("Bo");
        f.Client.SignOut();

        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        Assert.Equal(LocalServicesScreen.SignIn, f.Client.Showing);
        f.Scene.Step();
        Assert.Equal("Ana", UiFactory.LabelOf(f.Widget<Button>("Profile0"))!.Text);
        // Two profiles survive the sign-out, so the suggested name carries the next number.
        Assert.Equal("Player 3", f.Client.Screens.TypedName);

        f.Click(f.Widget<Button>("Profile0"));
        Assert.Equal(LocalServicesScreen.None, f.Client.Showing);
        Assert.Equal("Ana", f.Client.UserName);
        // The completion is delivered on a later frame than the work behind it, so the answer is
        // read only after extra steps.
        f.Scene.Step(2);
        Assert.True(answer);
    }

    [Fact]
    public void A_typed_name_with_backspace_makes_a_new_profile_and_letters_that_are_keys_do_not_press_buttons()
    {
        using var f = new ServicesFixture();
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();
        Assert.True(f.Input.TextEntry);

        // clear the suggestion, then type a name with a space and a P in it
        f.Input.Type(new string('\b', 12) + "Pip Sx\b");
        // Twelve backspaces are more than the suggestion holds, so the surplus must do nothing on
        // an empty name. The last one removes only the x: Pip Sx becomes Pip S.
        f.Scene.Step();
        Assert.Equal("Pip S", f.Client.Screens.TypedName);
        Assert.Equal("Pip S|", f.Widget<TextLabel>("Text").Text);

        f.Click(f.Widget<Button>("CreateButton"));
        Assert.Equal("Pip S", f.Client.UserName);
        Assert.False(f.Input.TextEntry);
        f.Scene.Step(2);
        Assert.True(answer);
    }

    /// <summary>
    /// Enter can reach the dialog in two ways: true sends only a typed carriage return, false holds
    /// the Submit button for a frame.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enter_with_no_control_focused_signs_in_with_the_typed_name(bool onlyTyped)
    {
        using var f = new ServicesFixture();
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();
        f.Input.Type("\b\b\b\b\b\b\b\b" + "Mara");
        f.Scene.Step();
        // With nothing selected, Submit has no button to press, so the sign-in has to come from
        // the dialog itself.
        Assert.Null(f.Engine.GetSystem<EventSystem>().Selected);
        if (onlyTyped)
        {
            f.Input.Type('\r');
            f.Scene.Step();
        }
        else
        {
            f.Tap(InputButtons.Submit);
        }

        Assert.Equal("Mara", f.Client.UserName);
        f.Scene.Step(2);
        Assert.True(answer);
    }

    /// <summary>
    /// Tries both ends of the length rule: an empty name, then 30 letters against the limit of 24.
    /// A refusal leaves the callback pending, so the answer is still null three frames later.
    /// </summary>
    [Fact]
    public void A_name_that_cannot_be_used_keeps_the_dialog_open_and_says_why()
    {
        using var f = new ServicesFixture();
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();
        f.Input.Type(new string('\b', 12));
        f.Scene.Step();
        f.Click(f.Widget<Button>("CreateButton"));
        Assert.Equal(LocalServicesScreen.SignIn, f.Client.Showing);
        Assert.Contains("at least one", f.Client.Screens.Problem, StringComparison.Ordinal);
        f.Input.Type(new string('y', 30));
        f.Scene.Step();
        f.Click(f.Widget<Button>("CreateButton"));
        Assert.Contains("at most 24", f.Client.Screens.Problem, StringComparison.Ordinal);
        f.Scene.Step(3);
        Assert.Null(answer);
        Assert.False(f.Client.IsSignedIn);
    }

    /// <summary>
    /// Ana's profile is made before FailCalls goes on, so there is a button to click. The failed
    /// pick leaves the dialog open, and closing it then answers false.
    /// </summary>
    [Fact]
    public void With_failing_calls_the_dialog_opens_and_says_the_services_do_not_answer()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.Client.SignOut();
        f.Client.FailCalls = true;
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();
        f.Click(f.Widget<Button>("Profile0"));
        Assert.Equal(LocalServicesScreen.SignIn, f.Client.Showing);
        Assert.Contains("not answering", f.Client.Screens.Problem, StringComparison.Ordinal);
        Assert.False(f.Client.IsSignedIn);
        f.Click(f.Widget<Button>("CloseButton"));
        f.Scene.Step(2);
        Assert.False(answer);
    }

    [Theory]
    [InlineData(InputButtons.Cancel)]
    [InlineData(InputButtons.Cancel | InputButtons.FromGamepad)]
    public void Escape_or_the_pads_start_closes_the_dialog_as_a_sign_in_given_up(InputButtons close)
    {
        using var f = new ServicesFixture();
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();
        f.Tap(close);
        Assert.Equal(LocalServicesScreen.None, f.Client.Showing);
        f.Scene.Step(2);
        Assert.False(answer);
    }

    /// <summary>
    /// Nothing is focused at first, so one Down lands on Profile0 and the next on Profile1, which
    /// is Bo.
    /// </summary>
    [Fact]
    public void On_keys_or_a_pad_the_focus_walks_the_profiles_and_submit_picks_one()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.SignInAs("Bo");
        f.Client.SignOut();
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();

        f.Tap(InputButtons.Down | InputButtons.FromGamepad);
        Assert.Equal("Profile0", f.Engine.GetSystem<EventSystem>().Selected?.Name);
        f.Tap(InputButtons.Down | InputButtons.FromGamepad);
        Assert.Equal("Profile1", f.Engine.GetSystem<EventSystem>().Selected?.Name);
        f.Tap(InputButtons.Submit | InputButtons.FromGamepad);
        Assert.Equal("Bo", f.Client.UserName);
        f.Scene.Step(2);
        Assert.True(answer);
    }

    /// <summary>
    /// Initial focus depends on how the dialog was opened. Here Submit on a focused button opens
    /// it, so Profile0 gets the focus; a test that calls SignIn directly starts with none.
    /// </summary>
    [Fact]
    public void Opened_from_keys_the_dialog_focuses_its_first_profile_and_typing_a_name_takes_the_focus_away_for_enter()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.Client.SignOut();
        EventSystem events = f.Engine.GetSystem<EventSystem>();
        Button opener = UiFactory.CreateButton(UiFactory.CreateCanvas(f.Engine, "Menu").Transform, "Opener", "Sign in",
            () => f.Client.SignIn(silent: false, _ => { }));
        f.Scene.Step();
        events.Focus(opener);
        f.Tap(InputButtons.Submit);
        Assert.Equal(LocalServicesScreen.SignIn, f.Client.Showing);
        Assert.Equal("Profile0", events.Selected?.Name);

        // If typing left Profile0 selected, the Submit below would sign in as Ana instead of Zed.
        f.Input.Type("\b\b\b\b\b\b\b\bZed");
        f.Scene.Step();
        Assert.Null(events.Selected);
        f.Tap(InputButtons.Submit);
        Assert.Equal("Zed", f.Client.UserName);
    }

    /// <summary>
    /// The second call is answered false without disturbing the first, whose answer stays null
    /// because its dialog still waits for the player.
    /// </summary>
    [Fact]
    public void A_second_interactive_sign_in_while_the_dialog_is_open_fails_and_the_first_goes_on()
    {
        using var f = new ServicesFixture();
        bool? first = null, second = null;
        f.Client.SignIn(silent: false, ok => first = ok);
        f.Client.SignIn(silent: false, ok => second = ok);
        f.Scene.Step(3);
        Assert.False(second);
        Assert.Null(first);
        Assert.Equal(LocalServicesScreen.SignIn, f.Client.Showing);
    }

    [Fact]
    public void Reloading_the_scene_takes_the_dialog_away_as_a_sign_in_given_up()
    {
        using var f = new ServicesFixture();
        // An empty scene is loaded before the dialog opens, so that ReloadScene has one to build
        // again.
        f.Engine.LoadScene(_ => { });
        bool? answer = null;
        f.Client.SignIn(silent: false, ok => answer = ok);
        f.Scene.Step();
        f.Engine.ReloadScene();
        f.Scene.Step(3);
        Assert.Equal(LocalServicesScreen.None, f.Client.Showing);
        Assert.False(f.Input.TextEntry);
        Assert.False(answer);
    }

    /// <summary>
    /// Seven profiles at five to a page make pages of five and two. Widget names count within the
    /// page, so Sailor 6 and Sailor 7 are Profile0 and Profile1 on the second.
    /// </summary>
    [Fact]
    public void Paging_lists_every_profile_of_a_crowded_data_folder()
    {
        using var f = new ServicesFixture();
        for (int i = 1; i <= 7; i++)
        {
            f.SignInAs("Sailor " + i);
        }

        f.Client.SignOut();
        f.Client.SignIn(silent: false, _ => { });
        f.Scene.Step();
        Assert.False(f.HasWidget("Profile5"));
        Assert.False(f.Widget<Button>("PreviousPage").Interactable);
        f.Click(f.Widget<Button>("NextPage"));
        Assert.Equal(["Sailor 6", "Sailor 7"], new[] { "Profile0", "Profile1" }.Select(n => UiFactory.LabelOf(f.Widget<Button>(n))!.Text));
        Assert.False(f.HasWidget("Profile2"));
        f.Click(f.Widget<Button>("Profile1"));
        Assert.Equal("Sailor 7", f.Client.UserName);
    }

    [Fact]
    public void The_achievements_screen_lists_each_title_description_progress_and_unlocked_state()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Ana");
        f.Await(done => f.Client.IncrementAchievement(ServicesFixture.Kills, 42, done));
        f.Client.ShowAchievements();
        f.Scene.Step();
        Assert.Equal(["Achievements", "Ana  ·  0 of 2 unlocked", "First blood", "Sink one enemy.", "Locked", "Deckhand", "Sink 100 enemies.", "42 / 100", "Close"],
            f.Texts());
        // A full bar is 220 wide, so 42 of 100 gives a fill of 92.4 and a ratio of 0.42.
        Assert.Equal(0.42f, f.Widget<Image>("Fill").RectTransform.SizeDelta.X / 220f, 3);

        f.Tap(InputButtons.Cancel);
        f.Await(done => f.Client.UnlockAchievement(ServicesFixture.FirstBlood, done));
        f.Client.ShowAchievements();
        f.Scene.Step();
        Assert.Contains("Ana  ·  1 of 2 unlocked", f.Texts());
        // This compares whole labels, so the heading with "1 of 2 unlocked" cannot satisfy it.
        Assert.Contains("Unlocked", f.Texts());
    }

    /// <summary>
    /// Rows are ordered by score, not by who is signed in: Bo's 5000 stands above Ana's 1200. Each
    /// row gives three labels, for rank, name and score.
    /// </summary>
    [Fact]
    public void The_leaderboard_screen_shows_the_best_scores_with_the_signed_in_player_marked()
    {
        using var f = new ServicesFixture();
        f.SignInAs("Bo");
        f.Await(done => f.Client.ReportScore(5000, ServicesFixture.Board, done));
        f.Client.SignOut();
        f.SignInAs("Ana");
        f.Await(done => f.Client.ReportScore(1200, ServicesFixture.Board, done));
        f.Client.ShowLeaderboards();
        f.Scene.Step();
        Assert.Equal(["High score", "The best scores on this computer", "1.", "Bo", "5,000", "2.", "Ana  (you)", "1,200", "Close"], f.Texts());
        f.Click(f.Widget<Button>("CloseButton"));
        Assert.False(f.Client.IsShowingScreen);
    }

    /// <summary>
    /// Sailor 1 scores 1000 and each later one 100 less, so Sailor 10, signed in last, ranks tenth
    /// with 100. There are eight rows, Row0 to Row7; the seventh still holds rank 7, and the eighth
    /// skips to rank 10.
    /// </summary>
    [Fact]
    public void A_player_ranked_below_the_rows_shown_sees_their_own_place_in_the_last_row()
    {
        using var f = new ServicesFixture();
        for (int i = 1; i <= 10; i++)
        {
            f.Client.SignOut();
            f.SignInAs("Sailor " + i);
            f.Await(done => f.Client.ReportScore(1100 - i * 100, ServicesFixture.Board, done));
        }

        f.Client.ShowLeaderboards();
        f.Scene.Step();
        Assert.True(f.HasWidget("Row7"));
        Assert.False(f.HasWidget("Row8"));
        // Two heading labels precede the rows, so the eighth row starts after 2 + 7 * 3 = 23
        // labels and the seventh after 20.
        Assert.Equal(["10.", "Sailor 10  (you)", "100"], f.Texts().Skip(2 + 7 * 3).Take(3));
        Assert.Equal(["7.", "Sailor 7", "400"], f.Texts().Skip(2 + 6 * 3).Take(3));
    }

    /// <summary>
    /// The fixture's catalogue has just two achievements, so a second client is started on the same
    /// engine and folder with eight, enough for two pages. Pages count from 0, and turning past the
    /// last stays on it: 0, 1, 1.
    /// </summary>
    [Fact]
    public void Achievements_beyond_a_page_are_reached_with_next()
    {
        using var f = new ServicesFixture();
        var builder = new GameServicesConfiguration.Builder().AddLeaderboard(new LeaderboardDefinition(ServicesFixture.Board, "High score"));
        for (int i = 0; i < 8; i++)
        {
            builder.AddAchievement(new AchievementDefinition("ach.paging.test.0" + i, "Title " + i, "Description " + i));
        }

        var client = new LocalGameServices(f.Engine, f.Folder.Path);
        client.Initialize(builder.Build());
        client.Activate();
        Assert.True(client.SignInAs("Ana", out _));
        // The fixture's widget helpers look at f.Client, so this test reads client.Screens
        // directly.
        client.ShowAchievements();
        f.Scene.Step();
        Assert.Equal(0, client.Screens.Page);
        client.Screens.TurnPage(+1);
        f.Scene.Step();
        Assert.Equal(1, client.Screens.Page);
        client.Screens.TurnPage(+1);
        Assert.Equal(1, client.Screens.Page);
        Assert.Equal(LocalServicesScreen.Achievements, client.Showing);
    }

    /// <summary>
    /// No frame is stepped between the calls and the checks, so opening and closing must take
    /// effect within the call.
    /// </summary>
    [Fact]
    public void Signed_out_the_show_calls_do_nothing_and_signing_out_closes_an_open_screen()
    {
        using var f = new ServicesFixture();
        f.Client.ShowAchievements();
        f.Client.ShowLeaderboards();
        Assert.False(f.Client.IsShowingScreen);
        f.SignInAs("Ana");
        f.Client.ShowLeaderboards();
        Assert.True(f.Client.IsShowingScreen);
        f.Client.SignOut();
        Assert.False(f.Client.IsShowingScreen);
    }
}
