/*
 * Builds the game-over card once, filled with placeholder texts, and hands its changing parts to
 * the objects that fill them later. The total and best score labels go to the UI manager, the
 * three smaller figures to a RoundSummary component on the card, and the record stamp back to the
 * caller through an out parameter. Figure makes each of those three chips and returns just the
 * number label, since the caption stays fixed.
 */
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Content.Screens;

/// <summary>The end of a round: its score, the best score, what it paid, its kills and length, and the way on.</summary>
internal static class GameOverScreen
{
    /// <summary>
    /// Both managers must exist before this runs, because their methods are bound to the buttons
    /// here and the UI manager's fields are filled at the end.
    /// </summary>
    public static GameObject Build(Transform canvas, UIManager ui, GameManager gameManager, out GameObject newHighScore)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "GameOverScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(820f, 840f), new Vector2(0f, -20f));
        ScreenStyle.Title(card.Transform, "Game over");

        TextLabel caption = UiFactory.CreateText(card.Transform, "ScoreCaption", "SCORE", 28f, FontWeight.Bold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        ScreenStyle.Top(caption.RectTransform, 160f, 40f);
        TextLabel score = UiFactory.CreateText(card.Transform, "ScoreText", "0", 120f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, GameTheme.Accent);
        // Without wrapping, a long score at this large size stays on one line instead of breaking
        // into the labels below.
        score.Wrap = false;
        ScreenStyle.Top(score.RectTransform, 200f, 140f);

        Image best = UiFactory.CreateImage(card.Transform, "Best", GameTheme.Track, 20f);
        best.RaycastTarget = false;
        // The pill is placed from the card's centre while the score hangs from its top: 840 / 2 -
        // 30 puts the pill's middle 390 down and its upper edge at 352, just under the score strip
        // that ends at 200 + 140 = 340.
        best.RectTransform.Place(ScreenStyle.Centre, new Vector2(460f, 76f), new Vector2(0f, 30f));
        TextLabel bestCaption = UiFactory.CreateText(best.Transform, "BestCaption", "Best", 30f, FontWeight.SemiBold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        bestCaption.RectTransform.Stretch(24f);
        TextLabel highScore = UiFactory.CreateText(best.Transform, "HighScoreText", "—", 34f, FontWeight.Bold, TextAlignment.MiddleRight);
        // Caption and number fill the same pill with the same margin; their left and right
        // alignment keeps them apart, so a very long number would run into the caption.
        highScore.RectTransform.Stretch(24f);

        // over the score's top-right corner, like a stamp; the score manager shows it when the round beat the record
        Image mark = UiFactory.CreateImage(card.Transform, "NewHighScore", GameTheme.Accent, 18f);
        mark.RaycastTarget = false;
        // 220 above the centre is 200 below the card's top, which is where the score strip begins,
        // so the stamp straddles that edge.
        mark.RectTransform.Place(ScreenStyle.Centre, new Vector2(290f, 56f), new Vector2(205f, 220f));
        TextLabel markText = UiFactory.CreateText(mark.Transform, "Text", "NEW HIGH SCORE!", 28f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, new Colour(0.12f, 0.07f, 0.02f));
        markText.Wrap = false;
        markText.RectTransform.Stretch();
        // Hidden from the start, so a round without a record needs no extra step; whoever receives
        // the object switches it on.
        mark.GameObject.SetActive(false);
        newHighScore = mark.GameObject;

        // what the round paid comes first and in the Gears' colour; kills and time beside it
        RoundSummary summary = card.GameObject.AddComponent<RoundSummary>();
        // The chips are 235 wide and their centres 255 apart, which leaves 20 between neighbours.
        // A wider chip or a fourth one needs new offsets.
        summary.gearsText = Figure(card.Transform, "GearsEarned", "Gears earned", -255f, GameTheme.Accent);
        summary.killsText = Figure(card.Transform, "Kills", "Kills", 0f, GameTheme.Text);
        summary.timeText = Figure(card.Transform, "Time", "Time", 255f, GameTheme.Text);

        Button again = ScreenStyle.Primary(card.Transform, "PlayAgainButton", "Play again", gameManager.PlayButtonPressed);
        again.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.WideButton, new Vector2(0f, -196f));
        Button mainMenu = ScreenStyle.Secondary(card.Transform, "MainMenuButton", "Main menu", ui.OnMainMenuButtonPressed, ScreenStyle.WideButton);
        mainMenu.RectTransform.Place(ScreenStyle.Centre, ScreenStyle.WideButton, new Vector2(0f, -316f));

        ui.gameoverScreen = screen;
        ui.gameoverScoreText = score;
        ui.gameoverHighScoreText = highScore;
        return screen;
    }

    /// <summary>One of the round's figures: a small caption over its number, on a dark chip.</summary>
    private static TextLabel Figure(Transform card, string name, string caption, float x, Colour colour)
    {
        // The chip's 118 height is used up exactly: 12 above the caption, 36 for it, 60 for the
        // number and 10 below. Change one of these and the others must follow.
        Image chip = UiFactory.CreateImage(card, name, GameTheme.Track, 18f);
        chip.RaycastTarget = false;
        chip.RectTransform.Place(ScreenStyle.Centre, new Vector2(235f, 118f), new Vector2(x, -72f));
        TextLabel captionText = UiFactory.CreateText(chip.Transform, "Caption", caption, 24f, FontWeight.SemiBold, TextAlignment.MiddleCenter, GameTheme.TextDim);
        captionText.Wrap = false;
        captionText.RectTransform.Place(new Vector2(0.5f, 1f), new Vector2(225f, 36f), new Vector2(0f, -12f));
        TextLabel value = UiFactory.CreateText(chip.Transform, "Value", "0", 46f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, colour);
        value.Wrap = false;
        value.RectTransform.Place(new Vector2(0.5f, 0f), new Vector2(225f, 60f), new Vector2(0f, 10f));
        return value;
    }
}
