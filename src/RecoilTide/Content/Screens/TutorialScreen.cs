using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>How to play, in a few numbered lines: the recoil, the aim, the enemies, the shop.</summary>
internal static class TutorialScreen
{
    private static readonly string[] Steps =
    [
        "Your craft has no engine: every shot kicks it the other way.",
        "Hold the mouse button (or a finger) where you want to shoot. The gun fires that way and the recoil carries you off.",
        "The arrow keys, WASD or a gamepad's right stick aim too.",
        "Enemies come in growing numbers. Keep moving, and let them run into your fire.",
        "Kills and time alive give score. When the round ends, your score is paid out as Gears.",
        "Spend Gears in the shop on new guns, power-ups and fittings. Esc or P pauses.",
    ];

    public static GameObject Build(Transform canvas, UIManager ui)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "TutorialScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(1360f, 940f));
        ScreenStyle.Title(card.Transform, "How to play");
        ScreenStyle.Subtitle(card.Transform, "Shoot to move. Move to live.");

        const float FirstLine = 210f;
        const float LineHeight = 96f;
        for (int i = 0; i < Steps.Length; i++)
        {
            float top = FirstLine + i * LineHeight;
            Image badge = UiFactory.CreateImage(card.Transform, "Step " + (i + 1), GameTheme.Primary, 30f);
            badge.RaycastTarget = false;
            badge.RectTransform.Place(new Vector2(0f, 1f), new Vector2(60f, 60f), new Vector2(ScreenStyle.CardPadding + 24f, -top - 12f));
            UiFactory.CreateText(badge.Transform, "Number", (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 30f, FontWeight.ExtraBold);

            TextLabel line = UiFactory.CreateText(card.Transform, "Line " + (i + 1), Steps[i], 30f, FontWeight.SemiBold, TextAlignment.MiddleLeft);
            ScreenStyle.Top(line.RectTransform, top, 84f);
            line.RectTransform.SizeDelta = new Vector2(line.RectTransform.SizeDelta.X - 120f, 84f);
            line.RectTransform.AnchoredPosition = new Vector2(60f, -top);
        }

        ScreenStyle.Back(card.Transform, ui.OnTutorialBackButtonPressed, "Got it");
        ui.tutorialScreen = screen;
        return screen;
    }
}
