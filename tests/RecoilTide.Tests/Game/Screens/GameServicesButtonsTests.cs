/*
 * Starts the whole GameApp on a headless host and follows signing in from the main screen's
 * buttons to the services and back. RunningGame builds and starts the app, and a SaveFolder owned
 * by the test supplies its directory, so two starts can share one player's files. The buttons are
 * found by name through the static ReferenceManager, which must therefore belong to the game now
 * running. That is why the static state is cleared between two starts in one test.
 */
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.UI;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The real game with its local game services: sign-in at start, and the main screen's buttons.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class GameServicesButtonsTests
{
    [Fact]
    public void The_sign_in_button_opens_the_dialog_and_signed_in_the_achievements_and_leaderboard_buttons_open_their_screens()
    {
        using var folder = new SaveFolder();
        using var game = new RunningGame(folder.Path);
        game.Host.Step(3);
        UIManager ui = ReferenceManager.instance!.UiManager!;
        Assert.False(game.App.Services.IsSignedIn);
        Assert.False(ui.achievementsButton!.ActiveSelf);
        Assert.Equal("Sign in", Label("SignInButton"));
        int signedInEvents = 0;
        // Counts the event, so the test can tell one sign-in from several and see that signing out
        // raises none.
        game.App.SignedIn += () => signedInEvents++;

        Press("SignInButton");
        var local = (LocalGameServices)game.App.Services;
        Assert.Equal(LocalServicesScreen.SignIn, local.Showing);
        local.Screens.Choose("Ana");
        game.Host.Step(3);

        Assert.Equal(1, signedInEvents);
        Assert.True(ui.achievementsButton.ActiveSelf);
        Assert.True(ui.leaderboardButton!.ActiveSelf);
        Assert.Equal(("Sign out", "Signed in as Ana"), (Label("SignInButton"), Text("PlayerLine")));

        Press("AchievementsButton");
        Assert.Equal(LocalServicesScreen.Achievements, local.Showing);
        // Each screen is closed before the next button is pressed, so Showing reports the screen
        // that button opened.
        local.Screens.Close();
        Press("LeaderboardButton");
        Assert.Equal(LocalServicesScreen.Leaderboards, local.Showing);
        local.Screens.Close();

        // The same button signs out once a player is signed in. The count of sign-in events stays
        // at one.
        Press("SignInButton");
        game.Host.Step();
        Assert.False(game.App.Services.IsSignedIn);
        Assert.False(ui.achievementsButton.ActiveSelf);
        Assert.Equal("Sign in", Label("SignInButton"));
        Assert.Equal(1, signedInEvents);
        Assert.Empty(folder.LogSink.Errors);

        static void Press(string name) => Find(name).GetComponent<Button>()!.Press();
        static string Label(string name) => UiFactory.LabelOf(Find(name).GetComponent<Button>()!)!.Text;
        static string Text(string name) => Find(name).GetComponent<TextLabel>()!.Text;
    }

    /// <summary>
    /// The cases are no profile, a named profile, and a named profile with failing services. Only
    /// the second signs in on the first start.
    /// </summary>
    [Theory]
    [InlineData(null, false, false)]
    [InlineData("Ana", false, true)]
    [InlineData("Ana", true, false)]
    public void A_profile_given_at_start_signs_in_without_the_dialog_and_failing_services_sign_in_no_one(string? profile, bool fail, bool signedIn)
    {
        // Outlives both games, so the second start reads what the first one left behind.
        using var folder = new SaveFolder();
        using (var game = new RunningGame(folder.Path, profile, fail))
        {
            game.Host.Step(3);
            Assert.Equal(signedIn, game.App.Services.IsSignedIn);
            Assert.False(game.App.Services.IsShowingScreen);
        }

        if (fail)
        {
            Assert.Contains(folder.LogSink.Errors, l => l.Contains("not answering", StringComparison.Ordinal));
        }

        // the next start, with no profile named, signs the same player in silently
        ReferenceManager.ClearInstance();
        // Both statics are reset after the first game has quit, so the second start has to get the
        // player from the folder and not from memory.
        SaveData.ResetForTests();
        using var next = new RunningGame(folder.Path);
        next.Host.Step(3);
        // The failed case also ends signed in. The first start could not sign Ana in, yet the name
        // was kept, and this start runs with working services.
        Assert.Equal(profile is not null, next.App.Services.IsSignedIn);
    }

    private static GameObject Find(string name)
    {
        // Looks through the engine's objects and returns the first with this name. A missing name
        // throws, so a renamed button fails clearly.
        foreach (GameObject o in ReferenceManager.instance!.Engine.Objects)
        {
            if (o.Name == name)
            {
                return o;
            }
        }

        throw new InvalidOperationException("No object called " + name + ".");
    }

    private sealed class RunningGame : IDisposable
    {
        public RunningGame(string folder, string? profile = null, bool fail = false)
        {
            // The fixed seed keeps the runs alike. The app is started before the host is made
            // around its engine.
            App = new GameApp(new GameOptions { DataDirectory = folder, Seed = 5, Profile = profile, FailServices = fail });
            App.Start();
            Host = new HeadlessHost(App.Engine);
        }

        public GameApp App { get; }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Ends the game as a real quit would and leaves the folder alone, since the test owns it.
        /// </summary>
        public void Dispose() => App.Engine.RaiseApplicationQuit();
    }
}
