using System.Numerics;

namespace RecoilTide.Platform.Physics;

/// <summary>What a collision handler learns about a contact between two solid colliders.</summary>
public sealed class Collision2D
{
    /// <summary>The other collider, the one that was hit.</summary>
    public Collider2D Collider { get; internal set; } = null!;

    /// <summary>The handler's own collider.</summary>
    public Collider2D OtherCollider { get; internal set; } = null!;

    /// <summary>The other collider's rigid body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The handler's own rigid body, if it has one.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    public GameObject GameObject => Collider.GameObject;

    public Transform Transform => Collider.Transform;

    /// <summary>A point of the contact in world space (on enter; the last known one on exit is not kept).</summary>
    public Vector2 Point { get; internal set; }

    /// <summary>The handler's body's velocity minus the other's, as they met (before the contact's response).</summary>
    public Vector2 RelativeVelocity { get; internal set; }
}
