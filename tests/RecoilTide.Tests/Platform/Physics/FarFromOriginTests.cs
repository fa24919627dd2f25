using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>
/// A shape on a child object of a body (an enemy's bite and look triggers) keeps its place on the body
/// however far out the body roams: world positions hundreds of units from the origin round in their
/// last place, and that rounding alone must not rebuild the shape at every step.
/// </summary>
public sealed class FarFromOriginTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(-210f, 300f)]
    [InlineData(1500f, -900f)]
    [InlineData(-12000f, 25000f)]
    public void A_child_shape_carried_by_its_body_is_never_rebuilt(float x, float y)
    {
        using var kit = new PhysicsKit();
        GameObject body = kit.Ball("body", new Vector2(x, y), spy: false);
        GameObject child = kit.Scene.Create("bite", parent: body.Transform);
        child.Transform.LocalPosition = new Vector3(0.7f, 0.2f, 0f);
        CircleCollider2D bite = child.AddComponent<CircleCollider2D>();
        bite.IsTrigger = true;
        bite.Radius = 0.3f;
        kit.Run();
        object? built = bite.Fixture;
        Assert.NotNull(built);

        // the body is moved and turned by its script at every step, through the half turn and back;
        // the first turn grows the world's queues once. The steps after it are counted in three
        // windows: a cost paid at every step shows in each, a one-off of the runtime's own (another
        // test's thread reaching a shared table first) in one at most
        var windows = new long[3];
        long before = 0;
        for (int s = 0; s < 660; s++)
        {
            if (s >= 60 && (s - 60) % 200 == 0)
            {
                before = GC.GetAllocatedBytesForCurrentThread();
            }

            float angle = MathF.PI - 0.3f + (s % 60) * 0.01f;
            body.Transform.Position = new Vector3(x + s * 0.013f, y - s * 0.007f, 0f);
            body.Transform.Rotation = PhysicsUnits.FromPlaneAngle(angle);
            kit.Run();
            Assert.Same(built, bite.Fixture);
            if (s >= 60 && (s - 60) % 200 == 199)
            {
                windows[(s - 60) / 200] = GC.GetAllocatedBytesForCurrentThread() - before;
            }
        }

        Assert.True(windows.Min() == 0, "allocated in each window of 200 steps: " + string.Join(", ", windows));

        // still where the child stands, to within the rounding of positions out there
        bite.WorldPose(out Vector2 centre, out _);
        Vector3 expected = child.Transform.Position;
        float tolerance = MathF.Max(1e-4f, MathF.Max(MathF.Abs(x), MathF.Abs(y)) * 1e-5f);
        Assert.InRange(Vector2.Distance(centre, new Vector2(expected.X, expected.Y)), 0f, tolerance);

        // a real move of the child on its body is still followed
        child.Transform.LocalPosition = new Vector3(0.7f, 0.35f, 0f);
        kit.Run();
        Assert.NotSame(built, bite.Fixture);
        bite.WorldPose(out centre, out _);
        expected = child.Transform.Position;
        Assert.InRange(Vector2.Distance(centre, new Vector2(expected.X, expected.Y)), 0f, tolerance);
    }
}
