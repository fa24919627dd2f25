using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The options' frame: title, the area the settings' controls fill, and the way back to the
/// screen they were opened from (which saves the settings).</summary>
internal static class OptionsScreen
{
    public static GameObject Build(Transform canvas, UIManager ui, out RectTransform settings)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "OptionsScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(1100f, 860f));
        ScreenStyle.Title(card.Transform, "Options");
        ScreenStyle.Subtitle(card.Transform, "Sound, controls and display.");
        settings = ScreenStyle.Inset(card.Transform, "Settings", 200f, 170f);
        ScreenStyle.Back(card.Transform, ui.OnOptionsBackButtonPressed);
        ui.optionsScreen = screen;
        return screen;
    }
}
