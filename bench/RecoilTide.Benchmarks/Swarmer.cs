using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Benchmarks;

/// <summary>Steers its dynamic body with a force each step towards a point circling the centre.</summary>
public sealed class Swarmer : Component
{
    public float Phase;

    private Rigidbody2D? body;

    protected override void Start() => body = GetComponent<Rigidbody2D>();

    protected override void FixedUpdate()
    {
        float t = (float)Time.Time * 0.6f + Phase;
        var target = new Vector2(MathF.Cos(t), MathF.Sin(t * 1.3f)) * 2.5f;
        body!.AddForce((target - Transform.Position.ToVector2()) * 8f);
    }
}
