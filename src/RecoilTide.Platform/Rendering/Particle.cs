using System.Numerics;

namespace RecoilTide.Platform.Rendering;

/// <summary>One live particle. Position is in world space, or relative to the system when it simulates locally.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public Colour Colour;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life => Lifetime > 0f ? Age / Lifetime : 1f;
}
