using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

public sealed class OverlapAndTouchingTests
{
    // a unit box at the origin turned 45°, and a circle near its corner region: the bounding boxes
    // overlap in every case, the shapes only where the distance to the diamond is within the radius
    [Theory]
    [InlineData(0.6f, 0.6f, 0.1f, false)] // inside the box's bounds, 0.35 from the turned face
    [InlineData(0.45f, 0.45f, 0.1f, false)] // 0.136 from the face
    [InlineData(0.4f, 0.4f, 0.1f, true)] // 0.066 from the face
    [InlineData(0.9f, 0f, 0.25f, true)] // the diamond's tip reaches 0.707
    [InlineData(0.96f, 0f, 0.25f, false)]
    public void Overlap_circle_counts_only_exact_overlaps(float x, float y, float radius, bool hit)
    {
        using var kit = new PhysicsKit();
        GameObject box = kit.Box("box", Vector2.Zero, Vector2.One);
        box.Transform.EulerAngles = new Vector3(0f, 0f, 45f);
        var results = new Collider2D[4];

        int count = kit.World.OverlapCircle(new Vector2(x, y), radius, results);

        Assert.Equal(hit ? 1 : 0, count);
    }

    [Fact]
    public void Overlap_circle_honours_the_buffer_the_mask_and_the_trigger_setting()
    {
        using var kit = new PhysicsKit();
        for (int i = 0; i < 6; i++)
        {
            kit.Ball("enemy" + i, new Vector2(i * 0.3f, 0f), radius: 0.2f, layer: 0);
        }

        kit.Ball("craft", new Vector2(0f, 1f), radius: 0.3f, layer: TestLayers.A);
        kit.Ball("look", new Vector2(0f, -1f), radius: 0.3f, layer: 0, trigger: true);
        GameObject gone = kit.Ball("gone", new Vector2(0.5f, 0.5f), radius: 0.3f);
        gone.SetActive(false);
        var small = new Collider2D[4];
        var large = new Collider2D[16];

        Assert.Equal(4, kit.World.OverlapCircle(Vector2.Zero, 3f, small));
        Assert.Equal(8, kit.World.OverlapCircle(Vector2.Zero, 3f, large)); // six enemies, the craft, the trigger; not the inactive one
        Assert.Equal(1, kit.World.OverlapCircle(Vector2.Zero, 3f, large, PhysicsLayers.Mask(TestLayers.A)));
        Assert.Equal("craft", large[0].Name);
        Assert.Equal(7, kit.World.OverlapCircle(Vector2.Zero, 3f, large, ~PhysicsLayers.Mask(TestLayers.A)));

        kit.World.QueriesHitTriggers = false;
        Assert.Equal(7, kit.World.OverlapCircle(Vector2.Zero, 3f, large));
        Assert.DoesNotContain(large.Take(7), c => c.Name == "look");

        Assert.Equal(0, kit.World.OverlapCircle(Vector2.Zero, -1f, large));
        Assert.Contains(kit.Scene.LogSink.Errors, l => l.StartsWith("PhysicsWorld/OverlapCircle:", StringComparison.Ordinal));
    }

    [Fact]
    public void Overlap_circle_sees_objects_where_code_just_put_them()
    {
        using var kit = new PhysicsKit();
        GameObject ball = kit.Ball("ball", new Vector2(10f, 0f), radius: 0.5f);
        kit.Run(1);
        var results = new Collider2D[2];

        ball.Transform.Position = new Vector3(1f, 0f, 0f);
        Assert.Equal(1, kit.World.OverlapCircle(Vector2.Zero, 0.6f, results));

        ball.GetComponent<CircleCollider2D>()!.Radius = 0.3f;
        Assert.Equal(0, kit.World.OverlapCircle(Vector2.Zero, 0.6f, results));
    }

    [Fact]
    public void A_trigger_asks_whether_solid_bodies_of_a_layer_stand_inside_it()
    {
        // the pounce clearance test: only layer 9, trigger colliders not counted
        using var kit = new PhysicsKit();
        GameObject enemy = kit.Ball("enemy", Vector2.Zero, radius: 0.3f);
        GameObject area = kit.Scene.Create("clearance", parent: enemy.Transform);
        CircleCollider2D clearance = area.AddComponent<CircleCollider2D>();
        clearance.Radius = 1.5f;
        clearance.IsTrigger = true;
        var filter = new ContactFilter2D();
        filter.SetLayerMask(PhysicsLayers.Mask(TestLayers.B));

        GameObject otherLook = kit.Box("look", new Vector2(1f, 0f), Vector2.One, layer: TestLayers.B, trigger: true);
        GameObject rock = kit.Box("rock", new Vector2(-1f, 0f), Vector2.One, layer: PhysicsLayers.Default, trigger: false);
        kit.Run(1);
        Assert.True(clearance.IsTouching(rock.GetComponent<BoxCollider2D>()!));
        Assert.False(clearance.IsTouching(filter)); // a trigger on layer 9 and a solid on layer 0 do not block

        GameObject blocker = kit.Box("blocker", new Vector2(0f, 1f), Vector2.One, layer: TestLayers.B, trigger: false);
        kit.Run(1);
        Assert.True(clearance.IsTouching(filter));
        filter.UseTriggers = true;
        Assert.True(clearance.IsTouching(filter));

        blocker.SetActive(false);
        filter.UseTriggers = false;
        Assert.False(clearance.IsTouching(filter)); // gone at once, not after the next step
        Assert.True(clearance.IsTouching(otherLook.GetComponent<BoxCollider2D>()!));
        var contacts = new Collider2D[1];
        Assert.Equal(1, clearance.GetContacts(contacts));
    }
}
