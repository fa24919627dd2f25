using RecoilTide.Drops;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Shop;

/// <summary>
/// The equipment's slice of the save: the record written from the equipment, the equipment read back
/// from it (checked against the shop), and what the save keeps while a gun or drops are given for one
/// run only. The purchase manager owns it.
/// </summary>
internal sealed class LoadoutRecord(PurchaseManager owner)
{
    /// <summary>The gun the save keeps while the run's gun was given on the command line; −1 when none.</summary>
    private int savedGunWhileOverridden = -1;

    /// <summary>The drops' registry indices the save keeps while the run's drops were given on the command
    /// line; null when none.</summary>
    private int[]? savedDropsWhileOverridden;

    public void KeepSavedGun(int gun) => savedGunWhileOverridden = gun;

    public void ForgetSavedGun() => savedGunWhileOverridden = -1;

    public void KeepSavedDrops(DroppableObject?[]? drops) => savedDropsWhileOverridden = RegistryIndices(drops);

    public void ForgetSavedDrops() => savedDropsWhileOverridden = null;

    /// <summary>The record of this equipment, or of the one the save keeps while the run's is overridden.
    /// <paramref name="current"/>, the record the save holds now, is brought up to date and returned when
    /// there is one (its array too, when its length fits): equipping at the shop makes no record of its own.</summary>
    public PurchaseData Write(DroppableObject?[]? drops, int gun, PurchaseData? current)
    {
        int savedGun = savedGunWhileOverridden >= 0 ? savedGunWhileOverridden : gun;
        if (current is null)
        {
            return new PurchaseData(savedDropsWhileOverridden ?? RegistryIndices(drops), savedGun);
        }

        if (savedDropsWhileOverridden is { } kept)
        {
            current.applicableDrops = kept;
        }
        else
        {
            int count = CountOf(drops);
            int[] indices = current.applicableDrops is { } old && old.Length == count ? old : ArrayOf(count);
            Fill(drops, indices);
            current.applicableDrops = indices;
        }

        current.equippedGunIndex = savedGun;
        return current;
    }

    /// <summary>The equipment a record names; false when there is none. Entries that name no equippable
    /// item, or repeat one already restored, are cleared with one log line; the rest is kept.</summary>
    public bool Read(PurchaseData? data, out DroppableObject?[] drops, out int gun)
    {
        drops = new DroppableObject?[PurchaseManager.maxApplicableDrops];
        gun = -1;
        if (data is null)
        {
            return false;
        }

        int[] saved = data.applicableDrops ?? [];
        int cleared = 0;
        for (int i = 0; i < saved.Length; i++)
        {
            if (i >= PurchaseManager.maxApplicableDrops)
            {
                cleared++;
                continue;
            }

            // an index the registry rejects says so in the registry's own line and leaves its slot empty
            DataAsset? asset = owner.referenceObject?.GetObjectAtIndex(saved[i]);
            if (asset is null)
            {
                continue;
            }

            if (asset is not DroppableObject drop || !IsEquippableDrop(drop) || Array.IndexOf(drops, drop) >= 0)
            {
                cleared++;
                continue;
            }

            drops[i] = drop;
        }

        gun = data.equippedGunIndex;
        if (gun != -1 && (uint)gun >= (uint)owner.upgradableGuns.Length)
        {
            cleared++;
            gun = -1;
        }

        if (cleared > 0)
        {
            Log.Error("PurchaseManager/Load", "Cleared " + cleared + " saved equipment entries that name no item of the shop or repeat one");
        }

        return true;
    }

    /// <summary>True for a power-up the shop sells: only those go into the drop slots.</summary>
    private bool IsEquippableDrop(DroppableObject drop)
    {
        if (drop.DropType != DropType.Powerup)
        {
            return false;
        }

        foreach (TiedUpgradableItem entry in owner.upgradablePowerups)
        {
            if (ReferenceEquals(entry.upgrader.droppableObject, drop))
            {
                return true;
            }
        }

        return false;
    }

    private int[] RegistryIndices(DroppableObject?[]? drops)
    {
        if (drops is null)
        {
            return [];
        }

        int[] indices = new int[CountOf(drops)];
        Fill(drops, indices);
        return indices;
    }

    /// <summary>An array of <paramref name="count"/> indices for the record: one kept per length, so a
    /// drop equipped or taken off makes none.</summary>
    private int[] ArrayOf(int count)
    {
        if (count >= keptArrays.Length)
        {
            return new int[count];
        }

        return keptArrays[count];
    }

    // one array for each number of drops, all made with the record: a visit that equips a new number of
    // drops makes none
    private readonly int[][] keptArrays = KeptArrays();

    private static int[][] KeptArrays()
    {
        var arrays = new int[PurchaseManager.maxApplicableDrops + 1][];
        for (int count = 0; count < arrays.Length; count++)
        {
            arrays[count] = new int[count];
        }

        return arrays;
    }

    private static int CountOf(DroppableObject?[]? drops)
    {
        int count = 0;
        foreach (DroppableObject? drop in drops ?? [])
        {
            count += drop is null ? 0 : 1;
        }

        return count;
    }

    private void Fill(DroppableObject?[]? drops, int[] indices)
    {
        int n = 0;
        foreach (DroppableObject? drop in drops ?? [])
        {
            if (drop is not null)
            {
                indices[n++] = owner.referenceObject?.GetIndexOfObject(drop) ?? -1;
            }
        }
    }
}
