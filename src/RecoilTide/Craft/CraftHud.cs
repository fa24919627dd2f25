using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Craft;

/// <summary>The craft's part of the screen: the health bar, the shield's bar and bubble, and the
/// equipped gun's picture. The craft owns it and holds its wiring.</summary>
internal sealed class CraftHud(Player owner)
{
    private RectTransform? gunImageRectTransform;

    /// <summary>Takes the gun picture's rectangle; called when the craft wakes.</summary>
    public void Bind() => gunImageRectTransform = owner.gunImage?.RectTransform;

    public void ShowHealth()
    {
        if (owner.hpFillImage is { } fill)
        {
            fill.FillAmount = owner.maxHP > 0f ? owner.curHP / owner.maxHP : 0f;
        }
    }

    public void ShowShield()
    {
        float max = owner.maxShieldHP.Value;
        float fraction = max > 0f ? owner.curShieldHP / max : 0f;
        if (owner.shieldSlider is { } slider)
        {
            slider.FillAmount = fraction;
        }

        if (owner.shieldBubble is { } bubble)
        {
            bool show = fraction > 0f;
            if (bubble.Enabled != show)
            {
                bubble.Enabled = show;
            }

            Colour c = bubble.Colour;
            bubble.Colour = new Colour(c.R, c.G, c.B, 0.35f + (0.65f * fraction));
        }
    }

    public void ShowGun()
    {
        if (owner.gunImage is not { } image)
        {
            return;
        }

        Sprite? picture = owner.gun?.image;
        image.Sprite = picture;
        image.Enabled = picture is not null;
        if (picture is not null && gunImageRectTransform is not null)
        {
            gunImageRectTransform.SizeDelta = Image.FitWithin(new Vector2(picture.PixelWidth, picture.PixelHeight), new Vector2(owner.maxGunImageWidth, owner.maxGunImageHeight));
        }
    }
}
