/*
 * Builds the title screen in one pass and wires each button straight to the manager, service or
 * component that answers it. Two components are added to the screen object itself, one for the
 * first-run offer and one for signing in; each is created before its buttons, because the buttons
 * call its methods, and gets its labels or panel around that. At the end the UI manager receives
 * the screen and the two game-service buttons, so it can show and hide them.
 */
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Progress;

namespace RecoilTide.Content.Screens;

/// <summary>The title screen: the game's name, a big Play button, and the ways to the other screens.</summary>
internal static class MainScreen
{
    /// <summary>
    /// The sign-in callback is only passed on to the sign-in component; nothing here calls it.
    /// </summary>
    public static GameObject Build(Transform canvas, UIManager ui, GameManager gameManager, IGameServicesClient services, Action<bool> signInCompleted)
    {
        // lighter than the other screens: the sea should show through the title
        GameObject screen = ScreenStyle.Screen(canvas, "MainScreen", new Colour(0.01f, 0.05f, 0.1f, 0.35f));
        Transform root = screen.Transform;

        TextLabel title = UiFactory.CreateText(root, "Title", "RECOIL " + RichText.Coloured("TIDE", GameTheme.Accent), 164f, FontWeight.ExtraBold);
        title.Shadow = true;
        title.Wrap = false;
        title.RectTransform.Place(ScreenStyle.Centre, new Vector2(1600f, 200f), new Vector2(0f, 250f));

        TextLabel tagline = UiFactory.CreateText(root, "Tagline", "No engine. No oars. Only the kick of your gun.", 38f,
            FontWeight.SemiBold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        tagline.Shadow = true;
        tagline.RectTransform.Place(ScreenStyle.Centre, new Vector2(1400f, 60f), new Vector2(0f, 120f));

        Button play = ScreenStyle.Primary(root, "PlayButton", "PLAY", gameManager.PlayButtonPressed, new Vector2(520f, 150f), 64f);
        play.RectTransform.Place(ScreenStyle.Centre, new Vector2(520f, 150f), new Vector2(0f, -40f));

        // the other screens, one row under Play
        (string Name, string Text, Action Click)[] row =
        [
            ("ShopButton", "Shop", ui.OnShopButtonPressed),
            ("StatsButton", "Statistics", ui.OnStatsButtonPressed),
            ("TutorialButton", "How to play", ui.OnTutorialButtonPressed),
            ("OptionsButton", "Options", () => ui.OnOptionsButtonPressed(screen)),
        ];
        const float Gap = 36f;
        float width = ScreenStyle.MenuButton.X;
        // Centre of the leftmost button, chosen so the row as a whole is centred. Four buttons of
        // 320 with three gaps of 36 span 1388, so this is -694 + 160 = -534, and steps of 356 give
        // -534, -178, 178 and 534. Another entry in the row recentres it by itself, but widens it
        // by 356.
        float left = -(row.Length * width + (row.Length - 1) * Gap) / 2f + width / 2f;
        for (int i = 0; i < row.Length; i++)
        {
            Button b = ScreenStyle.Secondary(root, row[i].Name, row[i].Text, row[i].Click);
            b.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.MenuButton, new Vector2(left + i * (width + Gap), -230f));
        }

        BuildFirstRunOffer(screen, ui);

        // the game services' screens, in the bottom-right corner while signed in; the sign-in in the bottom-left
        // one, last in reading order, so a player on keys or a pad still starts on Play
        Button achievements = ScreenStyle.Secondary(root, "AchievementsButton", "Achievements", services.ShowAchievements, new Vector2(300f, 80f), GameTheme.PanelLight);
        // The upper of two stacked buttons: 148 is the lower one's 48 margin plus its height of 80
        // and a gap of 20.
        achievements.RectTransform.Place(new Vector2(1f, 0f), new Vector2(300f, 80f), new Vector2(-48f, 148f));
        Button leaderboard = ScreenStyle.Secondary(root, "LeaderboardButton", "Leaderboard", services.ShowLeaderboards, new Vector2(300f, 80f), GameTheme.PanelLight);
        leaderboard.RectTransform.Place(new Vector2(1f, 0f), new Vector2(300f, 80f), new Vector2(-48f, 48f));

        // The component comes before its button because the button needs its Pressed method, and
        // the button's label is then given back to it so that the wording can change.
        SignInButton signIn = screen.AddComponent<SignInButton>();
        signIn.client = services;
        signIn.signInCompleted = signInCompleted;
        Button signInButton = ScreenStyle.Secondary(root, "SignInButton", "Sign in", signIn.Pressed, new Vector2(300f, 80f), GameTheme.PanelLight);
        signInButton.RectTransform.Place(Vector2.Zero, new Vector2(300f, 80f), new Vector2(48f, 48f));
        signIn.label = UiFactory.LabelOf(signInButton);
        signIn.playerLine = UiFactory.CreateText(root, "PlayerLine", "", 24f, FontWeight.SemiBold, TextAlignment.LowerLeft, GameTheme.TextDim);
        // With rich text off, markup characters in this line are shown as they are and not
        // interpreted.
        signIn.playerLine.RichText = false;
        signIn.playerLine.Wrap = false;
        signIn.playerLine.RectTransform.Place(Vector2.Zero, new Vector2(700f, 40f), new Vector2(52f, 140f));

        TextLabel hint = UiFactory.CreateText(root, "Hint", "Esc or P pauses a round", 24f, FontWeight.SemiBold,
            TextAlignment.LowerCenter, GameTheme.TextDim);
        hint.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(600f, 40f), new Vector2(0f, 40f));
        // The hint's label is handed to a component on the screen, so the text above is only what
        // it starts with.
        screen.AddComponent<Presentation.PauseKeysHint>().label = hint;

        ui.mainScreen = screen;
        ui.achievementsButton = achievements.GameObject;
        ui.leaderboardButton = leaderboard.GameObject;
        return screen;
    }

    /// <summary>The box under the buttons that offers a first run the how-to-play pages.</summary>
    private static void BuildFirstRunOffer(GameObject screen, UIManager ui)
    {
        Image box = HudPlate.Create(screen.Transform, "FirstRunOffer", 24f);
        // Set explicitly so that the box takes the pointer itself and a click between its buttons
        // does not reach what lies behind.
        box.RaycastTarget = true;
        box.RectTransform.Place(ScreenStyle.Centre, new Vector2(1080f, 112f), new Vector2(0f, -372f));
        TextLabel words = UiFactory.CreateText(box.Transform, "Text",
            RichText.Coloured("New here?", GameTheme.Accent) + " See how to play, in pictures.", 32f, FontWeight.Bold, TextAlignment.MiddleLeft);
        words.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(600f, 96f), new Vector2(30f, 0f));

        // Added to the screen and not to the box, so the component's own object stays active while
        // the box is hidden.
        FirstRunOffer offer = screen.AddComponent<FirstRunOffer>();
        offer.panel = box.GameObject;
        offer.ui = ui;
        Button show = ScreenStyle.Primary(box.Transform, "ShowMeButton", "Show me", offer.Accept, new Vector2(200f, 76f), 34f);
        // 232 from the right edge is the other button's margin of 22, its width of 180 and a gap
        // of 30; resizing that button means moving this one.
        show.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(200f, 76f), new Vector2(-232f, 0f));
        Button later = ScreenStyle.Secondary(box.Transform, "NotNowButton", "Not now", offer.Decline, new Vector2(180f, 76f));
        later.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(180f, 76f), new Vector2(-22f, 0f));
        // The offer starts hidden; the component holds the panel and has to switch it on.
        box.GameObject.SetActive(false);
    }
}
