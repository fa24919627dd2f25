using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content.Screens;

/// <summary>The Gears the player owns: a dark pill with the gear icon and the amount beside it.</summary>
internal static class GearsChip
{
    public static readonly Vector2 Size = new(300f, 88f);

    /// <summary>Puts a chip into the top-right corner of <paramref name="parent"/> and returns its amount label.</summary>
    public static TextLabel Build(Transform parent, Vector2 inset, Vector2? size = null)
    {
        Vector2 chipSize = size ?? Size;
        Image pill = UiFactory.CreateImage(parent, "Gears", GameTheme.Track, chipSize.Y / 2f);
        pill.RaycastTarget = false;
        pill.RectTransform.Place(Vector2.One, chipSize, new Vector2(-inset.X, -inset.Y));

        float iconSize = chipSize.Y - 20f;
        Image icon = UiFactory.CreateImage(pill.Transform, "GearIcon", GameTheme.Accent, 0f, GameSprites.IconGear);
        icon.RaycastTarget = false;
        icon.PreserveAspect = true;
        icon.RectTransform.Place(new Vector2(0f, 0.5f), new Vector2(iconSize, iconSize), new Vector2(12f, 0f));

        TextLabel amount = UiFactory.CreateText(pill.Transform, "GearsText", "0", chipSize.Y * 0.5f, FontWeight.ExtraBold, TextAlignment.MiddleLeft);
        amount.RichText = false;
        amount.Wrap = false;
        amount.RectTransform.Stretch();
        amount.RectTransform.SizeDelta = new Vector2(-(iconSize + 48f), 0f);
        amount.RectTransform.AnchoredPosition = new Vector2(iconSize / 2f, 0f);
        return amount;
    }
}
