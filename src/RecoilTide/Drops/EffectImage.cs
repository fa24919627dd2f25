using RecoilTide.Platform.UI;

namespace RecoilTide.Drops;

/// <summary>One on-screen effect slot: the item's picture, and over it the same picture filled by the time left.</summary>
public struct EffectImage
{
    public Image? backgroundImage;
    public Image? fillImage;

    public EffectImage(Image? backgroundImage, Image? fillImage)
    {
        this.backgroundImage = backgroundImage;
        this.fillImage = fillImage;
    }
}
