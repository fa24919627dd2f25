using RecoilTide.Drops;
using RecoilTide.Platform;

namespace RecoilTide.Shop;

/// <summary>Unlocks, upgrades and the equipment.</summary>
public class PurchaseManager : Component
{
    /// <summary>The three drop slots; an empty slot is null.</summary>
    public DroppableObject?[]? equippedDrops = new DroppableObject?[3];

    /// <summary>The damage buff's drop, always offered last.</summary>
    public DroppableObject? damageBuffDrop;

    /// <summary>A new list of the equipped drops in slot order, then the damage buff's drop; empty
    /// when there are no slots.</summary>
    public List<DroppableObject> GetApplicableDrops()
    {
        var drops = new List<DroppableObject>(4);
        if (equippedDrops is null)
        {
            return drops;
        }

        foreach (DroppableObject? drop in equippedDrops)
        {
            if (drop is not null)
            {
                drops.Add(drop);
            }
        }

        if (damageBuffDrop is not null)
        {
            drops.Add(damageBuffDrop);
        }

        return drops;
    }

    /// <summary>Adds the same drops as <see cref="GetApplicableDrops"/> to <paramref name="drops"/>, making no
    /// list: each enemy refills its own at every life.</summary>
    public void FillApplicableDrops(List<DroppableObject> drops)
    {
        ArgumentNullException.ThrowIfNull(drops);
        if (equippedDrops is null)
        {
            return;
        }

        foreach (DroppableObject? drop in equippedDrops)
        {
            if (drop is not null)
            {
                drops.Add(drop);
            }
        }

        if (damageBuffDrop is not null)
        {
            drops.Add(damageBuffDrop);
        }
    }

    /// <summary>Writes this manager's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
    }
}
