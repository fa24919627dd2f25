using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>A drop slot of the equipment bar: its picture and the power-up index it holds (−1 empty).</summary>
public sealed class EquipSlotItem
{
    public EquipSlotItem(Image? image) => this.image = image;

    public Image? image;

    public int upgradablePowerupsIndex = -1;

    /// <summary>The picture's rectangle, taken at start.</summary>
    public RectTransform? imageRT;
}
