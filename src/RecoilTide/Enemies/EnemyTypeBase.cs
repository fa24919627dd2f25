using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Enemies;

/// <summary>
/// What kind of enemy an enemy object is this life: its pool, size, speeds and forces, hit points,
/// score, glow and death. Assigned by whoever takes the enemy from its pool, before activating it.
/// </summary>
public abstract class EnemyTypeBase : DataAsset
{
    /// <summary>Name of the object pool that holds enemies of this type.</summary>
    public string poolName = string.Empty;

    /// <summary>The kind reported with the death event.</summary>
    public EnemyTypeSelector type = EnemyTypeSelector.Melee;

    /// <summary>Local scale given to the enemy when it is enabled.</summary>
    public Vector3 scale = Vector3.Zero;

    /// <summary>Top speed, world units per second.</summary>
    public float speed = 6f;

    /// <summary>Bound of the approach and retreat force.</summary>
    public float maxForce = 40f;

    /// <summary>Gain of the approach force outside the approach radius.</summary>
    public float moveForce = 10f;

    /// <summary>Gain of the separation from nearby bodies.</summary>
    public float avoidanceForce = 6f;

    /// <summary>Gain of the retreat force inside the approach radius.</summary>
    public float repulsionForce = 100f;

    /// <summary>Radius given to the look trigger.</summary>
    public float lookRadius = 5f;

    /// <summary>Kept with the type; no behaviour reads it.</summary>
    public float boostRadius = 10f;

    /// <summary>Distance from the player at which the approach force is zero.</summary>
    public float playerApproachRadius = 5f;

    /// <summary>Margin added to the approach radius for the hovering test.</summary>
    public float playerApproachTolerance = 0.5f;

    /// <summary>Kept with the type; no behaviour reads it.</summary>
    public float perpendicularDotTolerance = 0.1f;

    /// <summary>Hit points at the start of a round, before time scaling.</summary>
    public float maxHP;

    /// <summary>Score added when an enemy of this type dies.</summary>
    public int scoreValue = 20;

    /// <summary>Colour of the glow light and of the light sprite.</summary>
    public Colour lightColour = new(0f, 0f, 0f, 0f);

    /// <summary>Played once at death.</summary>
    public AudioClip? deathSound;

    /// <summary>The death sound's pitch is drawn from [1 − v, 1 + v].</summary>
    public float deathPitchVariation = 0.4f;

    /// <summary>Whether the enemy spawns children when it dies.</summary>
    public bool splitOnDeath;

    /// <summary>Children spawned on death.</summary>
    public int numberOfChildren = 3;

    /// <summary>Distance of each child from the parent's position.</summary>
    public float childSpawnRadius = 1f;

    /// <summary>Type of the children.</summary>
    public EnemyTypeBase? childType;
}
