/*
 * Builds the two things a player sees over a running round, directly on the canvas and not inside
 * a screen of their own. The score label goes back to the caller, which keeps it up to date, while
 * the pause button calls the UI manager itself.
 */
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>What shows over the sea during a round: the score at the top and the pause button in the corner.</summary>
internal static class InGameDisplay
{
    public static void Build(Transform canvas, UIManager ui, out TextLabel scoreText)
    {
        RectTransform scoreArea = UiFactory.CreateGroup(canvas, "ScoreArea");
        scoreArea.Place(new Vector2(0.5f, 1f), new Vector2(600f, 124f), new Vector2(0f, -28f));
        // Caption and score share one area and are kept apart by alignment alone, one at its upper
        // edge and the other at its lower edge.
        TextLabel caption = UiFactory.CreateText(scoreArea.Transform, "ScoreCaption", "SCORE", 26f, FontWeight.Bold, TextAlignment.UpperCenter, GameTheme.TextDim);
        caption.Shadow = true;
        scoreText = UiFactory.CreateText(scoreArea.Transform, "ScoreText", "0", 84f, FontWeight.ExtraBold, TextAlignment.LowerCenter);
        scoreText.Shadow = true;
        scoreText.Wrap = false;

        var size = new Vector2(112f, 112f);
        Button pause = UiFactory.CreateButton(canvas, "PauseButton", "", ui.Pause, new Colour(0.06f, 0.13f, 0.22f, 0.75f), size);
        // The Cancel role lets Escape and P press the button, as it does for the back buttons.
        pause.Role = ButtonRole.Cancel;
        pause.RectTransform.Place(Vector2.One, size, new Vector2(-40f, -40f));
        // The rounding is set on the button's face afterwards, and skipped if that face is not an
        // Image.
        if (pause.TargetGraphic is Image face)
        {
            face.CornerRadius = 28f;
        }

        // the two bars of a pause sign
        for (int i = 0; i < 2; i++)
        {
            // The bars are 16 wide and centred at -15 and 15, so they cover -23 to -7 and 7 to 23
            // with a gap of 14. They ignore the pointer, which leaves the whole face to the
            // button.
            Image bar = UiFactory.CreateImage(pause.Transform, "Bar " + (i + 1), GameTheme.Text, 5f);
            bar.RaycastTarget = false;
            bar.RectTransform.Place(ScreenStyle.Centre, new Vector2(16f, 50f), new Vector2(i == 0 ? -15f : 15f, 0f));
        }
    }
}
