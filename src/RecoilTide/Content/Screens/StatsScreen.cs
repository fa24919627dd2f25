using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The statistics' frame: title, a list of named values, and the way back.</summary>
internal static class StatsScreen
{
    /// <summary>Eleven rows fill the list: tall enough to read at a glance, short enough to fit.</summary>
    public const float RowHeight = 48f;

    public static GameObject Build(Transform canvas, UIManager ui, out RectTransform list)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "StatsScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(1100f, 920f));
        ScreenStyle.Title(card.Transform, "Statistics");
        ScreenStyle.Subtitle(card.Transform, "Your record across every round.");
        list = ScreenStyle.Inset(card.Transform, "List", 200f, 170f);
        ScreenStyle.Back(card.Transform, ui.OnStatsBackButtonPressed);
        ui.statsScreen = screen;
        return screen;
    }

    /// <summary>Adds a row with a name on the left and returns the label on the right that shows its value.</summary>
    public static TextLabel AddRow(RectTransform list, int index, string name)
    {
        RectTransform row = UiFactory.CreateGroup(list.Transform, "Row " + name);
        ScreenStyle.Top(row, 12f + index * RowHeight, RowHeight, 32f);
        if (index % 2 == 1)
        {
            // every other row a shade lighter, so the eye keeps to its line
            Image stripe = UiFactory.CreateImage(row.Transform, "Stripe", new Colour(1f, 1f, 1f, 0.04f), 12f);
            stripe.RectTransform.Stretch();
            stripe.RaycastTarget = false;
        }

        TextLabel label = UiFactory.CreateText(row.Transform, "Name", name, 29f, FontWeight.SemiBold, TextAlignment.MiddleLeft, GameTheme.TextDim);
        label.RectTransform.Stretch(16f);
        TextLabel value = UiFactory.CreateText(row.Transform, "Value", "0", 31f, FontWeight.Bold, TextAlignment.MiddleRight);
        value.RectTransform.Stretch(16f);
        return value;
    }
}
