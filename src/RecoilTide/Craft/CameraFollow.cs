using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Craft;

/// <summary>
/// Trails the craft in the play plane at each physics step, at a speed read from a curve, never
/// changing the camera's depth; when the craft dies the camera goes back over the origin.
/// </summary>
public sealed class CameraFollow : Component
{
    /// <summary>Where the camera stands after a death: 10 units behind the origin of the play plane.</summary>
    public static readonly Vector3 HomePosition = new(0f, 0f, -10f);

    /// <summary>The distance that maps to the end of the speed curve.</summary>
    public float idealMaxDistance = 2f;

    /// <summary>Distance below which the camera does not move.</summary>
    public float tolerance = 0.01f;

    /// <summary>Units per second at curve value 1.</summary>
    public float maxVelocity = 5f;

    /// <summary>Speed factor as a function of the normalised squared distance, read between 0 and 1.</summary>
    public Func<float, float> velocityCurve = Linear;

    public Transform? playerTransform;

    private readonly Action resetHandler;

    public CameraFollow() => resetHandler = ResetToHome;

    /// <summary>The straight curve: its value is its argument.</summary>
    public static float Linear(float k) => k;

    protected override void Start()
    {
        if (ReferenceManager.instance?.Player is { } player)
        {
            player.onPlayerDeath += resetHandler;
        }
    }

    protected override void FixedUpdate()
    {
        if (playerTransform is null)
        {
            return;
        }

        Vector3 delta = playerTransform.Position - Transform.Position;
        float distanceSquared = delta.LengthSquared();
        if (distanceSquared <= tolerance * tolerance)
        {
            return;
        }

        Vector3 toward = delta / MathF.Sqrt(distanceSquared);
        float k = Math.Clamp(distanceSquared / (idealMaxDistance * idealMaxDistance), 0f, 1f);
        Vector3 v = toward * (maxVelocity * velocityCurve(k));
        v.Z = 0f;
        Transform.Translate(v * Time.DeltaTime, Space.Self);
    }

    private void ResetToHome() => Transform.Position = HomePosition;
}
