/*
 * Builds the dialog that makes the player choose between two saves, and wires it to the
 * CloudSaveDialog component that runs it. Build lays out the card, calls Column once for each
 * save, and hands the six labels that come back to the component. The labels start empty, so the
 * figures have to be written through those references. The two buttons call the component's own
 * methods, and one scale tween on the card serves both entry and exit.
 */
using System.Numerics;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Content.Screens;

/// <summary>The cloud-save choice: the cloud save and this machine's side by side, a button under each.
/// It sits over every other screen, and its card grows in and shrinks out.</summary>
internal static class CloudSaveDialogScreen
{
    private static readonly Vector2 CardSize = new(1280f, 760f);
    /// <summary>
    /// The columns' centres are 600 apart (x of -300 and 300), so a width of 540 leaves a gap of 60
    /// between them; above 600 they would overlap.
    /// </summary>
    private static readonly Vector2 ColumnSize = new(540f, 330f);
    private static readonly Vector2 ChoiceButton = new(480f, 104f);

    public static CloudSaveDialog Build(Transform canvas)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "CloudSaveDialog");
        Image card = ScreenStyle.Card(screen.Transform, CardSize);
        ScreenStyle.Title(card.Transform, "Two saves found");
        ScreenStyle.Subtitle(card.Transform, "Your cloud save is further along than this machine's. Which one do you keep?");

        // Added before the buttons, because their click handlers are bound to this instance.
        CloudSaveDialog dialog = screen.AddComponent<CloudSaveDialog>();
        (TextLabel cloudCurrency, TextLabel cloudItems, TextLabel cloudHighScore) = Column(card.Transform, "Cloud", "Cloud save", GameTheme.Accent, -300f);
        (TextLabel localCurrency, TextLabel localItems, TextLabel localHighScore) = Column(card.Transform, "Local", "This machine", GameTheme.Text, 300f);
        dialog.cloudCurrencyText = cloudCurrency;
        dialog.cloudItemsText = cloudItems;
        dialog.cloudHighScoreText = cloudHighScore;
        dialog.localCurrencyText = localCurrency;
        dialog.localItemsText = localItems;
        dialog.localHighScoreText = localHighScore;

        Button useCloud = ScreenStyle.Primary(card.Transform, "UseCloudSaveButton", "Keep cloud save", dialog.UseCloudSave, ChoiceButton);
        // The same x as the cloud column, so the button stays under the save it keeps; move the
        // two together.
        useCloud.RectTransform.Place(new Vector2(0.5f, 0f), ChoiceButton, new Vector2(-300f, 60f));
        Button useLocal = ScreenStyle.Secondary(card.Transform, "UseLocalSaveButton", "Keep this machine's", dialog.UseLocalSave, ChoiceButton);
        useLocal.RectTransform.Place(new Vector2(0.5f, 0f), ChoiceButton, new Vector2(300f, 60f));

        ScaleTween tween = card.GameObject.AddComponent<ScaleTween>();
        tween.duration = 0.3f;
        tween.isAlternatingTween = true;
        dialog.tween = tween;
        // OutBack overshoots full size and settles; InBack swells slightly before it shrinks.
        dialog.entryEase = Ease.OutBack;
        dialog.exitEase = Ease.InBack;

        // active at start: the dialog hides itself once it listens for a better cloud save
        return dialog;
    }

    private static (TextLabel Currency, TextLabel Items, TextLabel HighScore) Column(Transform card, string name, string heading, Colour colour, float x)
    {
        Image well = UiFactory.CreateImage(card, name + "Side", GameTheme.Track, 20f);
        well.RectTransform.Place(ScreenStyle.Centre, ColumnSize, new Vector2(x, 10f));
        // The well is only a backdrop, so it stays out of pointer hits.
        well.RaycastTarget = false;
        Transform side = well.Transform;

        TextLabel title = UiFactory.CreateText(side, "Heading", heading, 44f, FontWeight.ExtraBold, TextAlignment.MiddleCenter, colour);
        ScreenStyle.Top(title.RectTransform, 24f, 64f, 24f);
        // Lines are 56 high and start 70 apart, which leaves 14 between them; the last ends at 252
        // + 56 = 308, inside the column's 330.
        TextLabel currency = Line(side, name + "CurrencyText", 112f);
        TextLabel items = Line(side, name + "ItemsText", 182f);
        TextLabel highScore = Line(side, name + "HighScoreText", 252f);
        return (currency, items, highScore);
    }

    private static TextLabel Line(Transform side, string name, float fromTop)
    {
        TextLabel line = UiFactory.CreateText(side, name, string.Empty, 34f, FontWeight.SemiBold, TextAlignment.MiddleCenter);
        ScreenStyle.Top(line.RectTransform, fromTop, 56f, 24f);
        return line;
    }
}
