using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

using RecoilTide.Craft;

/// <summary>The pause: resume (Escape and P too), the options, keeping the replay of the session so far, and
/// leaving the round for the main screen.</summary>
internal static class PauseScreen
{
    /// <summary>What the main-menu button does to the round.</summary>
    public const string LeavingNote = "Main menu ends the round here: its score is paid out as Gears.";

    public static GameObject Build(Transform canvas, UIManager ui, Player player)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "PauseScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(680f, 860f), new Vector2(0f, -30f));
        ScreenStyle.Title(card.Transform, "Paused");
        ScreenStyle.Subtitle(card.Transform, "The sea will wait.");

        Button resume = ScreenStyle.Primary(card.Transform, "ResumeButton", "Resume", ui.Pause);
        resume.Role = ButtonRole.Cancel;
        resume.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.WideButton, new Vector2(0f, 170f));

        Button options = ScreenStyle.Secondary(card.Transform, "OptionsButton", "Options", () => ui.OnOptionsButtonPressed(screen), ScreenStyle.WideButton);
        options.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.WideButton, new Vector2(0f, 50f));

        Button keep = ScreenStyle.Secondary(card.Transform, "KeepReplayButton", "Keep replay", ui.OnKeepReplayButtonPressed, ScreenStyle.WideButton);
        keep.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.WideButton, new Vector2(0f, -70f));

        Button mainMenu = ScreenStyle.Secondary(card.Transform, "MainMenuButton", "Main menu", () => LeaveRound(ui, player),
            ScreenStyle.WideButton, GameTheme.Danger);
        mainMenu.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.WideButton, new Vector2(0f, -190f));

        // leaving is not a loss: the round ends as a death would, and its score is paid
        TextLabel leaving = UiFactory.CreateText(card.Transform, "LeavingNote", LeavingNote, 26f, FontWeight.SemiBold,
            TextAlignment.MiddleCenter, GameTheme.TextDim);
        leaving.RectTransform.Place(ScreenStyle.Centre, new Vector2(580f, 76f), new Vector2(0f, -290f));

        // where the replay went, or why it did not; shown after "Keep replay" until the pause closes
        TextLabel note = UiFactory.CreateText(card.Transform, "ReplayNote", string.Empty, 22f, FontWeight.SemiBold,
            TextAlignment.MiddleCenter, GameTheme.TextDim);
        note.RectTransform.Place(ScreenStyle.Centre, new Vector2(620f, 64f), new Vector2(0f, -375f));
        note.GameObject.SetActive(false);
        ui.replayNote = note;

        ui.pauseScreen = screen;
        return screen;
    }

    /// <summary>Ends the round by the craft's death, so the round is paid and saved like any other, and
    /// lands on the main screen instead of the game-over screen.</summary>
    private static void LeaveRound(UIManager ui, Player player)
    {
        ui.OnPauseMainMenuButtonPressed();
        if (ui.isPaused)
        {
            ui.Pause();
        }

        if (player.GameObject.ActiveInHierarchy)
        {
            player.Die();
        }
        else
        {
            // no craft out to die: go straight to the main screen
            ui.OnMainMenuButtonPressed();
        }
    }
}
