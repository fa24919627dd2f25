using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Content.Screens;

/// <summary>How to play, in a few numbered lines: the recoil, the aim, the enemies, the shop.</summary>
internal static class TutorialScreen
{
    private static readonly string[] Steps =
    [
        "Your craft has no engine: every shot kicks it the other way.",
        PointerAim,
        "The arrow keys, WASD or a gamepad's right stick aim too.",
        "Enemies come in growing numbers. Keep moving, and let them run into your fire.",
        "Kills and time alive give score. When the round ends, your score is paid out as Gears.",
        "Spend Gears in the shop on new guns, power-ups and fittings. Esc or P pauses.",
    ];

    /// <summary>The aim's step, in the words of the aim that is on.</summary>
    public const string PointerAim =
        "Hold the left mouse button where you want to shoot; the recoil carries you the other way.";

    public const string JoystickAim =
        "Press in the lower-left area and drag the way you want to shoot; the recoil carries you the other way.";

    /// <summary>What the display's slots and the damage counter mean, beside pictures of them.</summary>
    public const string Legend =
        "Power-ups you pick up fill these slots and drain as they run out. The sword counts damage buffs: each makes every shot hit harder this round.";

    private const int AimStep = 1;

    public static GameObject Build(Transform canvas, UIManager ui)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "TutorialScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(1360f, 990f));
        ScreenStyle.Title(card.Transform, "How to play");
        ScreenStyle.Subtitle(card.Transform, "Shoot to move. Move to live.");

        const float FirstLine = 196f;
        const float LineHeight = 88f;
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
            if (i == AimStep)
            {
                AimHint hint = line.GameObject.AddComponent<AimHint>();
                hint.label = line;
                hint.pointerText = PointerAim;
                hint.joystickText = JoystickAim;
            }
        }

        BuildLegend(card.Transform, FirstLine + Steps.Length * LineHeight + 8f);

        ScreenStyle.Back(card.Transform, ui.OnTutorialBackButtonPressed, "Got it");
        ui.tutorialScreen = screen;
        return screen;
    }

    /// <summary>The round display's slots and damage counter as they look there (a slot holding a
    /// power-up, an empty one, the sword and its count), with what they mean.</summary>
    private static void BuildLegend(Transform card, float top)
    {
        Image strip = UiFactory.CreateImage(card, "Legend", GameTheme.Track, 20f);
        strip.RaycastTarget = false;
        strip.RectTransform.PlaceTopStrip(top, 112f, ScreenStyle.CardPadding);

        for (int i = 0; i < 2; i++)
        {
            Image slot = UiFactory.CreateImage(strip.Transform, "Slot " + (i + 1), GameTheme.PanelLight, 16f);
            slot.RaycastTarget = false;
            slot.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(80f, 80f), new Vector2(20f + i * 90f, 0f));
            if (i == 0)
            {
                Image picture = UiFactory.CreateImage(slot.Transform, "Picture", Colour.White, 0f, GameSprites.PickupBurn);
                picture.RaycastTarget = false;
                picture.RectTransform.Stretch(6f);
            }
        }

        Image sword = UiFactory.CreateImage(strip.Transform, "DamageLevel", Colour.White, 0f, GameSprites.PickupDamage);
        sword.RaycastTarget = false;
        sword.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(56f, 56f), new Vector2(212f, 0f));
        TextLabel count = UiFactory.CreateText(sword.Transform, "Level", "2", 36f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        count.Wrap = false;
        count.RectTransform.Place(new Vector2(1f, 0.5f), new Vector2(40f, 50f), new Vector2(6f, 0f), new Vector2(0f, 0.5f));

        TextLabel words = UiFactory.CreateText(strip.Transform, "Text", Legend, 27f, FontWeight.SemiBold, TextAlignment.MiddleLeft);
        // 330 in from the left (past the pictures), 20 from the right
        words.RectTransform.Stretch();
        words.RectTransform.SizeDelta = new Vector2(-350f, -12f);
        words.RectTransform.AnchoredPosition = new Vector2(155f, 0f);
    }
}
