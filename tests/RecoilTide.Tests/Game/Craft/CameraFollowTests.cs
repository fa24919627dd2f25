/*
 * Checks the camera's speed and direction over a single physics step, its rest when it stands on
 * the craft, and its behaviour in a real round. The first two tests use a bare scene with a plain
 * object as the craft, while the last flies the real one and then kills it.
 */
using System.Numerics;
using RecoilTide.Craft;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>The camera trails the craft in the plane at the speed its curve gives, keeps its depth, and
/// goes home when the craft dies.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CameraFollowTests
{
    /// <summary>
    /// The expected speed is the maximum of 5 times the share of the plane in the full distance,
    /// which includes the camera's depth of 10. For a craft at 10 that is 5 × 10 / √200 = 3.5355,
    /// and for one at 1 it is 5 × 1 / √101 = 0.4975.
    /// </summary>
    [Theory]
    [InlineData(10f, 0f, 3.5355f)]
    [InlineData(0f, -10f, 3.5355f)]
    [InlineData(1f, 0f, 0.4975f)]
    [InlineData(100f, 0f, 4.9752f)]
    public void The_camera_moves_toward_the_craft_at_the_curve_speed_without_changing_its_depth(float x, float y, float speed)
    {
        using var scene = new TestScene(frameDuration: 1f / 120f);
        Transform craft = scene.Create("craft").Transform;
        craft.Position = new Vector3(x, y, 0f);
        GameObject camera = scene.Create("camera");
        camera.Transform.Position = new Vector3(0f, 0f, -10f);
        CameraFollow follow = camera.AddComponent<CameraFollow>();
        follow.maxVelocity = 5f;
        follow.velocityCurve = _ => 1f;
        follow.playerTransform = craft;

        // one physics step, measured exactly
        Vector3 from = camera.Transform.Position;
        scene.Step();
        // The speed below divides by one fixed step, so a second step in this frame would double
        // it.
        Assert.Equal(1, scene.Engine.Time.FixedStepCount);

        Vector3 moved = camera.Transform.Position - from;
        Assert.Equal(-10f, camera.Transform.Position.Z);
        Assert.Equal(speed, moved.Length() / scene.Engine.Time.FixedDeltaTime, 2);
        Assert.True(Vector2.Dot(Vector2.Normalize(moved.ToVector2()), Vector2.Normalize(new Vector2(x, y) - from.ToVector2())) > 0.9999f);
    }

    [Fact]
    public void A_camera_standing_on_the_craft_stays_put()
    {
        using var scene = new TestScene(frameDuration: 1f / 120f);
        Transform craft = scene.Create("craft").Transform;
        craft.Position = new Vector3(3f, 4f, 0f);
        GameObject camera = scene.Create("camera");
        camera.Transform.Position = craft.Position;
        // With no distance to the craft there is no direction to move in, and normalising a zero
        // vector would give NaN positions.
        camera.AddComponent<CameraFollow>().playerTransform = craft;

        scene.Step(60);

        Assert.Equal(new Vector3(3f, 4f, 0f), camera.Transform.Position);
    }

    [Fact]
    public void In_the_game_the_camera_keeps_up_with_the_craft_and_goes_home_when_it_dies()
    {
        using var craft = new CraftFixture();
        GameObject camera = craft.Engine.FindWithTag("MainCamera")!;
        craft.StartRound();
        // Aiming left drives the craft to the right, so a trailing camera must have the smaller X.
        craft.Aim(new Vector2(-1f, 0f));
        craft.Game.Host.RunFor(4.0);

        Vector3 offset = craft.Player.Transform.Position - camera.Transform.Position;
        Assert.True(craft.Player.Transform.Position.X > 15f);
        Assert.InRange(offset.X, 0.5f, 4f);
        Assert.Equal(-10f, camera.Transform.Position.Z);

        craft.Game.KillCraft();
        Assert.Equal(CameraFollow.HomePosition, camera.Transform.Position);
    }
}
