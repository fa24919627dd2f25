namespace RecoilTide.Platform.Physics;

/// <summary>
/// What a physics world holds from the start, so that a scene that never goes past these counts makes
/// no allocation in its steps as it fills: a registry or buffer that needs more grows, on the step it
/// first does. The defaults suit a small scene; a game sizes them for its busiest moment.
/// </summary>
public sealed record PhysicsCapacities
{
    public static PhysicsCapacities Default { get; } = new();

    /// <summary>Colliders awake at once, and so the queues of those moved, switched on or rescaled between two
    /// steps, and the bodies the solver's island may hold (every collider without a rigid body has one).</summary>
    public int Colliders { get; init; } = 128;

    /// <summary>Rigid bodies awake at once.</summary>
    public int Bodies { get; init; } = 32;

    /// <summary>Contacts (pairs of overlapping boxes) held in the library's pool.</summary>
    public int Contacts { get; init; } = 128;

    /// <summary>Shapes the broad phase can take as moved in one step.</summary>
    public int MovedShapes { get; init; } = 128;

    /// <summary>Overlapping pairs the broad phase can report for the moved shapes in one step.</summary>
    public int MovedPairs { get; init; } = 512;

    /// <summary>Contacts the world holds in one step, all of which the solver's island is sized for.</summary>
    public int StepContacts { get; init; } = 512;

    /// <summary>Solid contacts (neither side a trigger) of one island: a crowd pressing on one body.</summary>
    public int SolidContactsPerIsland { get; init; } = 32;

    /// <summary>Colliders one collider touches at once.</summary>
    public int TouchingPerCollider { get; init; } = 8;
}
