/*
 * Tests firing by holding a scripted aim on the real scene and stepping it: the player fires
 * whenever its shot timer allows, and the results are read from the onBulletFire event, the live
 * bullets and the body's velocity. Where exact numbers matter, TestGun makes a gun with a known
 * rate, spread and bullet count. Recoil pushes against the aim, so aiming along +x shows as a
 * negative x velocity.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>Firing: the fire rate and its modifier, the recoil, the fan of bullets per shoot mode, the
/// hull's turn, and aiming after a pause in input.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlayerShootingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_camera_shake_setting_decides_whether_shots_shake_the_view_and_never_the_push(bool shake)
    {
        using var craft = new CraftFixture();
        craft.Game.Registry.SettingsManager!.ToggleCameraShake(shake);
        var camera = craft.Engine.FindWithTag("MainCamera")!.GetComponent<RecoilTide.Platform.Rendering.Camera>()!;
        craft.StartRound();
        craft.Aim(new Vector2(1f, 0f));
        bool shaken = false;
        for (int i = 0; i < 60; i++)
        {
            craft.Game.Step();
            // The offset may be zero on a single frame, so a shake seen on one of the 60 is
            // enough.
            shaken |= camera.ShakeOffset != Vector2.Zero;
        }

        Assert.Equal(shake, shaken);
        Assert.True(craft.Player.BulletsFired > 0);
        Assert.True(craft.Body.Velocity.X < -1f, "the recoil " + craft.Body.Velocity);
    }

    /// <summary>
    /// The interval is 1 / (rate x modifier): 4 x 2 = 8 shots a second gives 0.125 s. The kick is
    /// the knockback force over the same product, so a faster gun pushes less per shot but equally
    /// hard per second.
    /// </summary>
    [Theory]
    [InlineData(4f, 1f, 0.25f)]
    [InlineData(4f, 2f, 0.125f)]
    [InlineData(14f, 1f, 1f / 14f)]
    public void Shots_come_at_the_gun_rate_times_the_modifier_and_each_pushes_knockback_over_that_rate(float rate, float modifier, float interval)
    {
        using var craft = new CraftFixture();
        craft.Player.Gun = craft.TestGun(rate);
        craft.StartRound();
        craft.Player.shootRateModifier.Value = modifier;
        var times = new List<double>();
        craft.Player.onBulletFire += () => times.Add(craft.Engine.Time.Time);

        craft.Aim(new Vector2(1f, 0f));
        craft.Game.Step();

        // the first shot fires at once and throws the craft straight away from the aim
        Vector2 kick = craft.Body.Velocity;
        Assert.Single(times);
        craft.Game.Step();
        Assert.NotEqual(Vector2.Zero, craft.Engine.FindWithTag("MainCamera")!.GetComponent<RecoilTide.Platform.Rendering.Camera>()!.ShakeOffset);
        Assert.Equal(-craft.Player.knockbackForce / (rate * modifier), kick.X, 4);
        Assert.Equal(0f, kick.Y, 4);

        craft.Game.Host.RunFor(1.0);
        for (int i = 1; i < times.Count; i++)
        {
            Assert.InRange(times[i] - times[i - 1], interval - 0.004, interval + 0.004);
        }

        // At an interval of 0.25 s the count may be 4 to 6: the first shot and four more in the
        // following second make 5, with one to spare either way.
        Assert.InRange(times.Count, (int)(1f / interval), (int)(1f / interval) + 2);
    }

    [Fact]
    public void Nobody_aiming_fires_nothing_but_the_timer_runs_so_the_next_aim_fires_at_once()
    {
        using var craft = new CraftFixture();
        craft.Player.Gun = craft.TestGun(rate: 2f);
        craft.StartRound();
        int shots = 0;
        craft.Player.onBulletFire += () => shots++;
        Quaternion pivot = craft.Player.rotateTransform!.Rotation;

        // At 2 shots a second the wait is 0.5 s, so a second of idling is more than enough for it
        // to run out.
        craft.Game.Host.RunFor(1.0);
        Assert.Equal((0, pivot), (shots, craft.Player.rotateTransform.Rotation));

        craft.Aim(new Vector2(0f, 1f));
        craft.Game.Step();
        Assert.Equal(1, shots);

        // a short let-go does not reset the wait between shots, a long one lets the next aim fire at once
        craft.Aim(Vector2.Zero);
        craft.Game.Host.RunFor(0.1);
        craft.Aim(new Vector2(0f, 1f));
        craft.Game.Step();
        Assert.Equal(1, shots);
        craft.Aim(Vector2.Zero);
        craft.Game.Host.RunFor(0.5);
        craft.Aim(new Vector2(0f, 1f));
        craft.Game.Step();
        Assert.Equal(2, shots);
    }

    /// <summary>
    /// Angles start at minus half the spread and go up by spread / (bullets - 1). For 2.5 bullets
    /// over 30 degrees the step is 30 / 1.5 = 20, giving -15, 5 and 25: the fraction adds a whole
    /// bullet. A single bullet leaves at the lower edge. Mode 2 repeats the fan at two muzzles, and
    /// modes 3 and 5 both use three muzzles turned 0, 9 and -9 degrees.
    /// </summary>
    public static TheoryData<int, float, float, float[]> FanCases => new()
    {
        // shoot mode, bullets per shot, spread → the bullets' angles, aiming along +x
        { 1, 3f, 30f, [-15f, 0f, 15f] },
        { 1, 1f, 30f, [-15f] },
        { 1, 2.5f, 30f, [-15f, 5f, 25f] },
        { 1, 2f, 0f, [0f, 0f] },
        { 2, 3f, 30f, [-15f, 0f, 15f, -15f, 0f, 15f] },
        { 3, 1f, 0f, [0f, 9f, -9f] },
        { 5, 1f, 0f, [0f, 9f, -9f] },
    };

    [Theory]
    [MemberData(nameof(FanCases))]
    public void Each_shoot_point_fans_its_bullets_and_the_whole_shot_pushes_once(int mode, float bulletsPerShot, float spread, float[] angles)
    {
        using var craft = new CraftFixture();
        craft.Player.Gun = craft.TestGun(rate: 4f, spread: spread, bulletsPerShot: bulletsPerShot);
        craft.StartRound();
        craft.Player.shootMode.Value = mode;
        int events = 0;
        craft.Player.onBulletFire += () => events++;

        craft.Aim(new Vector2(1f, 0f));
        craft.Game.Step();

        List<Bullet> bullets = craft.LiveBullets();
        float[] seen = bullets.Select(b => MathF.Round(Rotation.DirectionAngle(b.Transform.Right.ToVector2()), 2)).ToArray();
        // Both lists are sorted because LiveBullets returns the engine's object order, which need
        // not be the firing order.
        Assert.Equal(angles.OrderBy(a => a), seen.OrderBy(a => a));
        // onBulletFire is raised once per bullet, but the recoil is applied once per shot: six
        // bullets still give knockback / 4.
        Assert.Equal(angles.Length, events);
        Assert.Equal(-craft.Player.knockbackForce / 4f, craft.Body.Velocity.X, 4);

        // every bullet leaves from a muzzle of that mode, on the aim's side of the craft
        Transform[] points = mode == 1 ? [craft.Player.singleShootPoint!] : mode == 2 ? craft.Player.doubleShootPoints : craft.Player.tripleShootPoints;
        Assert.All(bullets, b => Assert.Contains(points, p => Vector3.Distance(p.Position, b.Transform.Position) < 0.2f));
        Assert.All(bullets, b => Assert.True(b.Transform.Position.X > 0.5f));
    }

    [Fact]
    public void The_hull_turns_toward_the_push_and_turns_faster_the_faster_the_craft_goes()
    {
        using var craft = new CraftFixture();
        craft.Player.Gun = craft.TestGun(rate: 8f);
        craft.StartRound();
        Transform hull = craft.Player.bodyTransform!;

        // aiming down pushes up: the bow comes round to +y
        craft.Aim(new Vector2(0f, -1f));
        // 0.3 s catches the turn partly done, with the bow between about 3 and 64 degrees; after 3
        // s it is within about 6 degrees of +y.
        craft.Game.Host.RunFor(0.3);
        float early = hull.Right.Y;
        craft.Game.Host.RunFor(2.7);
        Vector3 bow = hull.Right;
        Assert.True(early is > 0.05f and < 0.9f, "bow after 0.3 s " + early);
        Assert.True(bow.Y > 0.995f, "bow " + bow);
        Assert.Equal(Vector3.Zero, hull.EulerAngles with { Z = 0f });

        // at rest a new aim barely turns the hull
        craft.Aim(Vector2.Zero);
        // The turn is set up by hand: no speed, a fresh timer and a target about 90 degrees from
        // where the bow points. After 30 steps a Y above 0.99 means the bow is still within about
        // 8 degrees of +y.
        craft.Body.Velocity = Vector2.Zero;
        craft.Player.rotationLerpTimer = 0f;
        craft.Player.targetBodyRotation = Rotation.Z(0f);
        craft.Player.initalBodyRotation = hull.Rotation;
        craft.Game.Step(30);
        Assert.True(hull.Right.Y > 0.99f);
    }

    [Fact]
    public void Equipping_a_gun_sets_the_shot_sound_and_the_shake_and_the_picture_follows_at_the_next_enable()
    {
        using var craft = new CraftFixture(gun: GunContent.Laser);
        GunType laser = craft.Asset<GunType>(GunContent.Laser);
        Assert.Same(laser, craft.Player.Gun);

        craft.StartRound();
        Assert.Same(laser.image, craft.Player.gunImage!.Sprite);
        Assert.Equal(Image.FitWithin(new Vector2(440f, 88f), new Vector2(350f, 100f)), craft.Player.gunImage.RectTransform.SizeDelta);

        GunType rapid = craft.Asset<GunType>(GunContent.Rapid);
        // Assigning Gun changes the sound and the shake source at once; the picture stays the
        // laser's because it is refreshed when the player is enabled, as at the start of the
        // round.
        craft.Player.Gun = rapid;
        Assert.Same(rapid.shootSound, craft.Player.audioSource!.Clip);
        Assert.Same(rapid.cameraShake, craft.Player.cameraShakeSource!.RawSignal);
        Assert.Same(laser.image, craft.Player.gunImage.Sprite);
    }

    /// <summary>
    /// A modifier of 0 or NaN makes the fire rate 0 or NaN, and both the interval and the recoil
    /// divide by that rate, so no shot is fired.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(float.NaN)]
    public void A_fire_rate_of_nothing_fires_nothing_and_says_so_once(float modifier)
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Player.shootRateModifier.Value = modifier;
        craft.Aim(new Vector2(1f, 0f));

        craft.Game.Host.RunFor(0.5);

        Assert.Empty(craft.LiveBullets());
        Assert.Equal(Vector2.Zero, craft.Body.Velocity);
        // The aim is held over many frames, so a single entry shows that the error is not logged
        // again on each of them.
        Assert.Single(craft.Game.LogSink.Errors, e => e.StartsWith("Player/Fire: The fire rate of Blaster", StringComparison.Ordinal));
    }

    [Fact]
    public void An_unknown_gun_name_logs_and_leaves_the_starting_gun()
    {
        // The gun is looked up while the scene is built, so the fallback and the log entry are
        // there without starting a round.
        using var craft = new CraftFixture(gun: "Trebuchet");
        Assert.Same(craft.Asset<GunType>(GunContent.StartingGun), craft.Player.Gun);
        Assert.Contains("CraftContent/BuildCraft: No gun named Trebuchet; the starting gun is equipped", craft.Game.LogSink.Errors);
    }
}
