using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>A slot button of the equip dialog: its picture and how it looks chosen and not chosen.</summary>
public sealed class SlotSelector
{
    public Image? image;

    public Sprite? selectedSprite;

    public Sprite? deselectedSprite;
}
