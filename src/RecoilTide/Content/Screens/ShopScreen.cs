using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The shop's frame: its title, the area its item cards fill, and the way back (which saves).</summary>
internal static class ShopScreen
{
    public static GameObject Build(Transform canvas, UIManager ui, out RectTransform items)
    {
        GameObject screen = ScreenStyle.Screen(canvas, "ShopScreen");
        Image card = ScreenStyle.Card(screen.Transform, new Vector2(1640f, 960f));
        ScreenStyle.Title(card.Transform, "Shop");
        ScreenStyle.Subtitle(card.Transform, "Spend your Gears on guns, power-ups and fittings for the craft.");
        items = ScreenStyle.Inset(card.Transform, "Items", 200f, 170f);
        ScreenStyle.Back(card.Transform, ui.OnShopBackButtonPressed);
        ui.shopScreen = screen;
        return screen;
    }
}
