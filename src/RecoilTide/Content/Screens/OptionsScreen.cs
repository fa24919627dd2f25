using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The options' frame: title, the area the settings' controls fill, and the way back to the
/// screen they were opened from (which saves the settings).</summary>
internal static class OptionsScreen
{
    /// <summary>Wide enough for the sound and the controls side by side; within every window's safe area.</summary>
    public static readonly Vector2 CardSize = new(1500f, 920f);

    public static GameObject Build(Transform canvas, UIManager ui, out RectTransform settings)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "OptionsScreen");
        Image card = ScreenStyle.Card(screen.Transform, CardSize);
        ScreenStyle.Title(card.Transform, "Options");
        ScreenStyle.Subtitle(card.Transform, "Sound and controls. Kept when you go back.");
        settings = ScreenStyle.Inset(card.Transform, "Settings", 200f, 170f);
        ScreenStyle.Back(card.Transform, ui.OnOptionsBackButtonPressed);
        ui.optionsScreen = screen;
        return screen;
    }
}
