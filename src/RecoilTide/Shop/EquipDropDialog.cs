using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Shop;

/// <summary>Lets the player choose which of the three drop slots a power-up goes into; slot 1 is chosen on opening.</summary>
public sealed class EquipDropDialog : ShopDialog
{
    public int dropIndex = -1;

    /// <summary>The chosen slot, counted from 0.</summary>
    public int selectedSlotIndex;

    public SlotSelector[] equipSlots = [];

    /// <summary>Show what each slot holds now, so the player sees what an equip would replace; may be empty.</summary>
    public Platform.UI.Image[] slotPictures = [];

    /// <summary>Opens the slot choice for non-gun item <paramref name="dropInd"/>.</summary>
    public void EquipDrop(int dropInd)
    {
        SlotSelected(1);
        ShowSlotContents();
        Open();
        dropIndex = dropInd;
    }

    /// <summary>Chooses slot <paramref name="slotID"/> (1 … number of slots).</summary>
    public void SlotSelected(int slotID)
    {
        if (slotID <= 0)
        {
            Log.Error("EquipDropDialog/SlotSelected", "slotID too low");
            return;
        }

        if (slotID > equipSlots.Length)
        {
            Log.Error("EquipDropDialog/SlotSelected", "slotID too high");
            return;
        }

        if ((uint)selectedSlotIndex < (uint)equipSlots.Length && equipSlots[selectedSlotIndex].image is { } previous)
        {
            previous.Sprite = equipSlots[selectedSlotIndex].deselectedSprite;
        }

        selectedSlotIndex = slotID - 1;
        if (equipSlots[selectedSlotIndex].image is { } chosen)
        {
            chosen.Sprite = equipSlots[selectedSlotIndex].selectedSprite;
        }
    }

    /// <summary>Equips into the chosen slot and closes.</summary>
    public void SlotChosen()
    {
        if (!IsOpen)
        {
            return;
        }

        ReferenceManager.instance?.PurchaseManager?.EquipDrop(dropIndex, selectedSlotIndex + 1);
        CloseDialog();
    }

    private void ShowSlotContents()
    {
        var equipped = ReferenceManager.instance?.PurchaseManager?.equippedDrops;
        for (int i = 0; i < slotPictures.Length; i++)
        {
            var drop = equipped is not null && i < equipped.Length ? equipped[i] : null;
            slotPictures[i].Sprite = drop?.Image;
            slotPictures[i].Enabled = drop?.Image is not null;
        }
    }

    protected override void Start()
    {
        // the dialog is built inactive, so this runs on its first opening, after EquipDrop chose slot 1:
        // it draws that choice rather than clearing it
        for (int i = 0; i < equipSlots.Length; i++)
        {
            SlotSelector slot = equipSlots[i];
            if (slot.image is not null)
            {
                slot.image.Sprite = i == selectedSlotIndex ? slot.selectedSprite : slot.deselectedSprite;
            }
        }

        base.Start();
    }
}
