using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

/// <summary>A headless scene whose every frame is exactly one physics step, with shortcuts that place bodies.</summary>
public sealed class PhysicsKit : IDisposable
{
    public const float Step = GameApp.FixedStep;

    public PhysicsKit(float frameDuration = Step)
    {
        Scene = new TestScene(frameDuration);
        World = Scene.Engine.GetSystem<PhysicsWorld>();
    }

    public TestScene Scene { get; }

    public PhysicsWorld World { get; }

    public void Run(int steps = 1) => Scene.Step(steps);

    /// <summary>A dynamic body with a solid circle and a spy.</summary>
    public GameObject Ball(string name, Vector2 at, float radius = 0.5f, int layer = 0, bool trigger = false, bool spy = true)
    {
        GameObject o = Scene.Create(name);
        o.Layer = layer;
        o.Transform.Position = at.ToVector3();
        o.AddComponent<Rigidbody2D>();
        CircleCollider2D c = o.AddComponent<CircleCollider2D>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        if (spy)
        {
            o.AddComponent<ContactSpy>();
        }

        return o;
    }

    /// <summary>A collider without a rigid body (moved by its transform), with a spy.</summary>
    public GameObject Box(string name, Vector2 at, Vector2 size, int layer = 0, bool trigger = true, bool spy = true)
    {
        GameObject o = Scene.Create(name);
        o.Layer = layer;
        o.Transform.Position = at.ToVector3();
        BoxCollider2D c = o.AddComponent<BoxCollider2D>();
        c.Size = size;
        c.IsTrigger = trigger;
        if (spy)
        {
            o.AddComponent<ContactSpy>();
        }

        return o;
    }

    public static ContactSpy Spy(GameObject o) => o.GetComponent<ContactSpy>()!;

    public static Rigidbody2D Body(GameObject o) => o.GetComponent<Rigidbody2D>()!;

    public void Dispose() => Scene.Dispose();
}
