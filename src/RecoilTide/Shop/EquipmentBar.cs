using System.Numerics;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Shop;

/// <summary>The equipment bar under the shop: the equipped gun's picture and one picture per drop slot,
/// each fitted to its box. The purchase manager owns it and holds its wiring.</summary>
internal sealed class EquipmentBar(PurchaseManager owner)
{
    private RectTransform? gunRectTransform;

    /// <summary>Takes the pictures' rectangles; called at start-up, before anything is shown.</summary>
    public void Bind()
    {
        gunRectTransform = owner.gunEquipSlotImage?.RectTransform;
        foreach (EquipSlotItem slot in owner.equipSlots)
        {
            slot.imageRT = slot.image?.RectTransform;
        }
    }

    public void ShowGun(Sprite? picture)
    {
        if (owner.gunEquipSlotImage is { } image)
        {
            image.Sprite = picture;
            PurchaseManager.FixImageSizeDelta(image, gunRectTransform, owner.equippedGunMaxDimensions);
        }
    }

    /// <summary>Shows the empty slot's icon.</summary>
    public void ShowEmpty(EquipSlotItem slot) => ShowSlot(slot, owner.emptySlotIcon);

    /// <summary>Shows a drop's picture in the slot (a drop drawn without one leaves it blank).</summary>
    public void ShowSlot(EquipSlotItem slot, Sprite? picture)
    {
        if (slot.image is { } image)
        {
            image.Sprite = picture;
            PurchaseManager.FixImageSizeDelta(image, slot.imageRT, owner.equippedDropDimensions);
        }
    }
}
