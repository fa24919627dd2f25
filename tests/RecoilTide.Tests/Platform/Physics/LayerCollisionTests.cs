/*
 * Checks that a world's layer matrix alone decides whether two overlapping colliders report
 * contact. Each test builds its own PhysicsKit, places a solid ball and a trigger box that overlap
 * from the start, runs whole physics steps and compares the text logged by the contact spies.
 * Because the logs are compared whole, a missing, repeated or extra event fails the test.
 */
using System.Numerics;
using RecoilTide.Platform.Physics;

namespace RecoilTide.Tests.Platform.Physics;

public sealed class LayerCollisionTests
{
    // layers of a dynamic trigger ball and a box moved by its transform, the pair switched off in the
    // matrix (or none), and whether they must meet
    public static TheoryData<int, int, int, int, bool> Cases => new()
    {
        { 0, 0, -1, -1, true },
        { TestLayers.A, TestLayers.C, -1, -1, true },
        { TestLayers.A, TestLayers.C, TestLayers.A, TestLayers.C, false },
        { TestLayers.C, TestLayers.A, TestLayers.A, TestLayers.C, false }, // symmetric
        { TestLayers.A, TestLayers.B, TestLayers.A, TestLayers.C, true }, // other pairs untouched
        { TestLayers.C, TestLayers.C, TestLayers.C, TestLayers.C, false },
        { 31, 31, -1, -1, true }, // the sign bit is a layer like the others
        { 31, 0, 0, 31, false },
        { 31, 30, 0, 31, true },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_matrix_decides_which_layers_meet(int ballLayer, int boxLayer, int offA, int offB, bool meet)
    {
        using var kit = new PhysicsKit();
        // A negative offA means that no pair is switched off, so the matrix keeps its defaults.
        if (offA >= 0)
        {
            kit.World.SetLayerCollision(offA, offB, false);
        }

        var ball = kit.Ball("ball", Vector2.Zero, layer: ballLayer);
        // The ball reaches x = 0.5 and the box spans 0 to 1, so distance never keeps them apart.
        var box = kit.Box("box", new Vector2(0.5f, 0f), Vector2.One, layer: boxLayer);
        kit.Run(3);

        string expected = meet ? "enter:box" : "";
        Assert.Equal(expected, PhysicsKit.Spy(ball).Log);
        Assert.Equal(meet ? "enter:ball" : "", PhysicsKit.Spy(box).Log);
        Assert.Equal(meet, box.GetComponent<BoxCollider2D>()!.IsTouching(ball.GetComponent<CircleCollider2D>()!));
        Assert.Equal(meet, kit.World.GetLayerCollision(boxLayer, ballLayer));
    }

    [Fact]
    public void Changing_the_matrix_or_a_layer_while_touching_ends_and_restores_the_contact()
    {
        using var kit = new PhysicsKit();
        var ball = kit.Ball("ball", Vector2.Zero, layer: TestLayers.A);
        var box = kit.Box("box", new Vector2(0.5f, 0f), Vector2.One, layer: TestLayers.C);
        kit.Run(2);

        kit.World.SetLayerCollision(TestLayers.A, TestLayers.C, false);
        kit.Run(2);
        kit.World.SetLayerCollision(TestLayers.A, TestLayers.C, true);
        kit.Run(2);
        // A and B must be off before the box joins B; otherwise the layer change would leave an
        // allowed pair and no exit would be logged.
        kit.World.SetLayerCollision(TestLayers.A, TestLayers.B, false);
        box.Layer = TestLayers.B;
        kit.Run(2);
        // The ball's layer was never switched off against Default, so one step brings the last
        // enter.
        box.Layer = PhysicsLayers.Default;
        kit.Run(1);

        Assert.Equal("enter:box exit:box enter:box exit:box enter:box", PhysicsKit.Spy(ball).Log);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(32)]
    public void A_layer_out_of_range_is_reported_and_changes_nothing(int layer)
    {
        using var kit = new PhysicsKit();
        kit.World.SetLayerCollision(layer, 0, false);

        Assert.Contains(kit.Scene.LogSink.Errors, l => l.Contains("PhysicsWorld/SetLayerCollision: Layers are 0 to 31, got " + layer));
        // An int shift uses only the low five bits of its count, so in a bit mask 32 would land on
        // layer 0 and -1 on layer 31; a full mask shows neither bit was cleared.
        Assert.Equal(PhysicsLayers.AllLayers, kit.World.GetLayerCollisionMask(0));
    }
}
