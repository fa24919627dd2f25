using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Drops;

/// <summary>
/// An item: a pickup that enemies may leave, and the same item's card in the shop (a power-up, a gun
/// or a passive item). The content authors every value once through the init-only properties.
/// </summary>
public sealed class DroppableObject : DataAsset
{
    private string poolName = string.Empty;
    private DropType dropType = DropType.Powerup;
    private ValueRef<float> probability = new(0f);
    private SharedVariable<float>? upgradeParameter;
    private Sprite? image;
    private SharedStringEvent? pickupEvent;
    private string eventParameter = string.Empty;
    private Vector2 scale = Vector2.One;
    private Vector2 boxColliderDimensions = Vector2.One;
    private string itemName = string.Empty;
    private string description = string.Empty;
    private string nextUpgradeText = string.Empty;

    public DroppableObject()
    {
    }

    public DroppableObject(string name) => Name = name;

    /// <summary>The pool holding this item's pickup objects.</summary>
    public string PoolName { get => poolName; init => poolName = value; }

    public DropType DropType { get => dropType; init => dropType = value; }

    /// <summary>Chance in [0, 1] that an enemy drops the item when the item is rolled.</summary>
    public ValueRef<float> Probability { get => probability; init => probability = value; }

    /// <summary>The value the item's current upgrade level gives; may be none.</summary>
    public SharedVariable<float>? UpgradeParameter { get => upgradeParameter; init => upgradeParameter = value; }

    /// <summary>The pickup's picture and the item's picture in the interface.</summary>
    public Sprite? Image { get => image; init => image = value; }

    /// <summary>Raised with <see cref="EventParameter"/> when the pickup is collected.</summary>
    public SharedStringEvent? PickupEvent { get => pickupEvent; init => pickupEvent = value; }

    /// <summary>The name of the effect the pickup starts, or "DamageBuff".</summary>
    public string EventParameter { get => eventParameter; init => eventParameter = value; }

    /// <summary>Local scale of the pickup object.</summary>
    public Vector2 Scale { get => scale; init => scale = value; }

    /// <summary>Size of the pickup's box collider.</summary>
    public Vector2 BoxColliderDimensions { get => boxColliderDimensions; init => boxColliderDimensions = value; }

    /// <summary>The display name.</summary>
    public string ItemName { get => itemName; init => itemName = value; }

    /// <summary>Display text; "{0}" stands for the upgrade parameter's value.</summary>
    public string Description { get => description; init => description = value; }

    /// <summary>Format of the next upgrade level's value.</summary>
    public string NextUpgradeText { get => nextUpgradeText; init => nextUpgradeText = value; }
}
