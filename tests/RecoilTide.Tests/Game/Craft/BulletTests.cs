/*
 * Fires bullets into a running game scene and checks how they fly, what they hit and how they
 * return to their pool. Each test builds its own CraftFixture, places targets if it needs them,
 * fires one or more bullets and runs the host for a set time, then reads the bullet, the targets'
 * hit lists or the pool. Slug gives a plain bullet type with round numbers, so distances and
 * damage can be worked out by hand. The laser, bolt, cluster and wave tests take the game's own
 * assets instead.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Craft;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>Bullets: flight, lifetime and pause, the colour cycle, damage and its multiplier, what
/// counts as a hit, the first-hit-only effects, and the laser, cluster and wave-gun variants.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class BulletTests
{
    /// <summary>
    /// With the defaults a bullet covers 20 units a second for 5 seconds, so 100 units in all. The
    /// positions and waiting times in the tests below rest on these numbers, so a change here moves
    /// them too.
    /// </summary>
    private static BulletType Slug(CraftFixture craft, float speed = 20f, float lifetime = 5f, float damage = 10f, string pool = GunContent.BlasterPool) => new()
    {
        Name = "Slug",
        poolName = pool,
        image = GameSprites.BulletBolt,
        fromColour = Colour.Red,
        toColour = Colour.Yellow,
        tweenDuration = 2f,
        scale = new Vector3(1.5f, 1f, 1f),
        boxColliderSize = new Vector2(0.2f, 0.2f),
        damage = damage,
        speed = speed,
        lifetime = lifetime,
    };

    /// <summary>
    /// The lifetime of 5 seconds holds two and a half colour tweens of 2 seconds, and the bullet is
    /// expected to ask for 3 repeats, enough to cover the whole flight.
    /// </summary>
    [Fact]
    public void A_bullet_flies_straight_for_its_lifetime_then_goes_home_and_a_pause_stops_its_flight_and_its_age()
    {
        using var craft = new CraftFixture();
        BulletType slug = Slug(craft);
        Bullet bullet = craft.Fire<Bullet>(slug, Vector2.Zero, 90f);
        Assert.Equal((3, slug.scale, slug.boxColliderSize, true), (bullet.tweenRepeater!.repeatCount, bullet.Transform.LocalScale, bullet.boxCollider!.Size, bullet.boxCollider.IsTrigger));
        Assert.Equal(Colour.Red, bullet.colorLight!.Colour);

        craft.Game.Host.RunFor(1.0);
        craft.Game.Ui.Pause();
        Vector3 paused = bullet.Transform.Position;
        // Position and age are both kept, because a pause that stopped only the flight would still
        // let the bullet expire early.
        float age = bullet.lifetimer;
        craft.Game.Host.RunFor(3.0);
        Assert.Equal((paused, age), (bullet.Transform.Position, bullet.lifetimer));
        craft.Game.Ui.Pause();

        // Flight time is now 1.0 + 3.9 = 4.9 seconds, or 98 units at speed 20. Had the 3 paused
        // seconds counted, the bullet would already be gone.
        craft.Game.Host.RunFor(3.9);
        Assert.True(bullet.GameObject.ActiveSelf);
        Assert.InRange(bullet.Transform.Position.Y, 97.5f, 98.5f);
        Assert.Equal(0f, bullet.Transform.Position.X, 3);
        // This carries the age past 5 seconds, to about 5.05, so the bullet must have gone home.
        craft.Game.Host.RunFor(0.15);
        Assert.False(bullet.GameObject.ActiveSelf);
        Assert.Contains(bullet.GameObject, craft.Pooler.pools[GunContent.BlasterPool].inactiveObjects);
        // The returned object keeps its last position, which shows that the flight ended at 5 × 20
        // = 100 units.
        Assert.InRange(bullet.Transform.Position.Y, 99.9f, 100.1f);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(1.5f, 15f)]
    [InlineData(0f, 0f)]
    public void A_hit_deals_the_damage_times_the_multiplier_and_reports_it(float multiplier, float dealt)
    {
        using var craft = new CraftFixture();
        craft.Asset<SharedVariable<float>>(GunContent.DamageMultiplier).Value = multiplier;
        var reported = new List<float>();
        Bullet.onBulletHit += reported.Add;
        Target target = craft.AddTarget(new Vector2(2f, 0f));

        // The target is 2 units away, about a tenth of a second at speed 20, so half a second
        // leaves ample time for the hit.
        craft.Fire<Bullet>(Slug(craft), Vector2.Zero, 0f);
        craft.Game.Host.RunFor(0.5);

        // Comparing whole lists also shows that the bullet hit once only, and that a multiplier of
        // 0 still counts as a hit and is reported as 0.
        Assert.Equal([dealt], target.Hits.ToArray());
        Assert.Equal([dealt], reported.ToArray());
    }

    [Fact]
    public void Triggers_and_things_that_cannot_be_hurt_are_flown_through_and_a_solid_damageable_stops_the_bullet()
    {
        using var craft = new CraftFixture();
        // Three obstacles stand in the line of fire: a trigger that could take damage, a solid
        // rock without a Target, and last a solid Target. Only the last may stop the bullet.
        Target look = craft.AddTarget(new Vector2(2f, 0f), radius: 0.8f, trigger: true);
        GameObject rock = craft.Engine.CreateObject("Rock");
        rock.Transform.Position = new Vector3(4f, 0f, 0f);
        rock.AddComponent<RecoilTide.Platform.Physics.Rigidbody2D>();
        rock.AddComponent<RecoilTide.Platform.Physics.CircleCollider2D>().Radius = 0.4f;
        Target solid = craft.AddTarget(new Vector2(6f, 0f));

        Bullet bullet = craft.Fire<Bullet>(Slug(craft), Vector2.Zero, 0f);
        // In 0.4 seconds the bullet could cover 8 units, enough to pass the first two and reach
        // the target at 6.
        craft.Game.Host.RunFor(0.4);

        Assert.Empty(look.Hits);
        Assert.Single(solid.Hits);

        // the hit plays its sparks with the sprite hidden, then the bullet goes home
        Assert.True(bullet.isDying);
        Assert.False(bullet.spriteRenderer!.Enabled);
        craft.Game.Host.RunFor(0.3);
        Assert.False(bullet.GameObject.ActiveSelf);
        // The sprite must be shown again by the time the bullet is home, or its next use from the
        // pool would be invisible.
        Assert.True(bullet.spriteRenderer.Enabled);
    }

    [Fact]
    public void A_slowing_and_burning_bullet_slows_and_burns_only_the_first_enemy_it_hurts()
    {
        using var craft = new CraftFixture();
        var first = (TestEnemy)craft.AddTarget(new Vector2(2f, 0f), enemy: true);
        var second = (TestEnemy)craft.AddTarget(new Vector2(4f, 0f), enemy: true);
        var third = (TestEnemy)craft.AddTarget(new Vector2(6f, 0f), enemy: true);

        LaserBullet laser = craft.Fire<LaserBullet>(craft.Asset<BulletType>("LaserBeam"), Vector2.Zero, 0f);
        laser.isSlowingBullet = true;
        laser.slowParams = new Vector2(3f, 40f);
        laser.isBurningBullet = true;
        laser.burnParams = new Vector2(2f, 5f);
        craft.Game.Host.RunFor(0.5);

        // the laser passes through all three and hurts each
        Assert.Equal((1, 1, 1), (first.Hits.Count, second.Hits.Count, third.Hits.Count));
        // The slow and the burn land on the nearest enemy alone, although the laser hurts all
        // three.
        Assert.Equal([(3f, 40f)], first.Slows.ToArray());
        Assert.Equal([(2f, 5f)], first.Burns.ToArray());
        Assert.Empty(second.Slows.Concat(third.Slows).Concat(second.Burns).Concat(third.Burns));
        Assert.True(laser.GameObject.ActiveSelf);

        // a bullet fired with no effects running carries none
        Bullet plain = craft.Fire<Bullet>(Slug(craft), new Vector2(0f, 3f), -90f);
        Assert.False(plain.isSlowingBullet || plain.isBurningBullet);
    }

    [Fact]
    public void A_slowing_and_burning_bolt_slows_a_real_enemy_and_its_burn_ticks_the_hit_points_down()
    {
        using var craft = new CraftFixture();
        // With the spawner off, no other enemy can drift into the line of fire and take the bolt.
        craft.Game.Registry.EnemySpawner!.Enabled = false;
        craft.StartRound();
        var brute = (RecoilTide.Enemies.EnemyBase)craft.Game.Registry.EnemySpawner.RequestEnemy(EnemyContent.BrutePool)!;
        brute.enemyData = craft.Asset<RecoilTide.Enemies.EnemyTypeBase>("BruteEnemyType");
        brute.Transform.Position = new Vector3(3f, 0f, 0f);
        brute.GameObject.SetActive(true);
        craft.Game.Step();
        float full = brute.CurrentHP;
        float speed = brute.ActualSpeed;

        Bullet bolt = craft.Fire<Bullet>(craft.Asset<BulletType>("BlasterBolt"), Vector2.Zero, 0f);
        bolt.isSlowingBullet = true;
        bolt.slowParams = new Vector2(3f, 40f);
        bolt.isBurningBullet = true;
        bolt.burnParams = new Vector2(2f, 1.5f);
        // Stopping as soon as an effect shows gives the hit points after the bolt's 10 damage and
        // before the burn has taken any.
        craft.Game.Host.RunUntil(() => brute.ActiveEffects.Count > 0, 1.0);
        float hit = brute.CurrentHP;

        Assert.Equal(full - 10f, hit, 3);
        Assert.Contains(RecoilTide.Enemies.EnemyBase.SlowKey, brute.ActiveEffects);
        Assert.Contains(RecoilTide.Enemies.EnemyBase.BurnKey, brute.ActiveEffects);
        // A slow of 40 leaves 60 percent of the speed, hence the factor 0.6.
        Assert.Equal(speed * 0.6f, brute.ActualSpeed, 3);

        // the burn ticks on, then both effects wear off
        craft.Game.Host.RunFor(3.5);
        Assert.True(brute.CurrentHP < hit - 1f, "burnt to " + brute.CurrentHP + " from " + hit);
        Assert.Empty(brute.ActiveEffects);
        Assert.Equal(speed, brute.ActualSpeed, 3);
    }

    [Fact]
    public void A_cluster_shell_bursts_once_into_fragments_that_start_behind_the_impact_and_fly_round_the_circle()
    {
        using var craft = new CraftFixture();
        BulletType fragment = craft.Asset<BulletType>("ClusterFragment");
        // Two targets share one spot so that the shell can touch both at the same moment. It must
        // still hurt only one and burst once, giving 4 fragments and not 8.
        Target first = craft.AddTarget(new Vector2(3f, 0f), radius: 0.3f);
        Target second = craft.AddTarget(new Vector2(3f, 0f), radius: 0.3f);
        int soundsBefore = craft.Pooler.pools[PoolNames.SfxPlayer].inactiveObjects.Count;

        ClusterBullet shell = craft.Fire<ClusterBullet>(craft.Asset<BulletType>("ClusterShell"), Vector2.Zero, 0f);
        shell.fragments = 4;
        Vector3 impact = Vector3.Zero;
        bool burst = false;
        // The time limit ends the loop if the shell never hits, and the check after it then fails
        // instead of the test hanging.
        while (!burst && craft.Engine.Time.Time < 2.0)
        {
            // The position is taken before each step, so after the burst it holds where the shell
            // was just before the impact.
            impact = shell.Transform.Position;
            craft.Game.Step();
            burst = shell.isDying;
        }

        Assert.True(burst);
        List<Bullet> fragments = craft.LiveBullets(fragment);
        Assert.Equal(4, fragments.Count);
        Assert.Equal(1, first.Hits.Count + second.Hits.Count);
        // One player fewer waiting in the pool means that the burst took exactly one sound.
        Assert.Equal(soundsBefore - 1, craft.Pooler.pools[PoolNames.SfxPlayer].inactiveObjects.Count);
        // The shell flies along positive X, so one unit less in X is one unit behind the impact.
        Vector2 start = impact.ToVector2() - new Vector2(1f, 0f);
        Assert.All(fragments, f => Assert.True(Vector2.Distance(start, f.Transform.Position.ToVector2()) < 0.25f, "fragment at " + f.Transform.Position));
        Assert.All(fragments, f => Assert.Equal(0.4f, f.Transform.Position.Z, 4));
        // Four fragments share the circle at 90 degrees each. Rounding removes the small errors of
        // the rotation, and sorting makes the order of the fragments irrelevant.
        string[] headings = fragments.Select(f => f.Transform.Right).Select(r => (MathF.Round(r.X), MathF.Round(r.Y))).Select(h => h.ToString()).OrderBy(h => h).ToArray();
        Assert.Equal(new[] { (1f, 0f), (0f, 1f), (-1f, 0f), (0f, -1f) }.Select(h => h.ToString()).OrderBy(h => h), headings);
        Assert.All(fragments, f => Assert.Equal(GunContent.FragmentPool, f.bulletData!.poolName));
    }

    [Fact]
    public void A_wave_ring_knocks_its_target_along_its_flight()
    {
        using var craft = new CraftFixture();
        Target target = craft.AddTarget(new Vector2(0f, 2f));
        var body = target.GetComponent<RecoilTide.Platform.Physics.Rigidbody2D>()!;

        // Fired at 90 degrees, the ring flies straight up, so the push must appear in Y only.
        WaveGunBullet ring = craft.Fire<WaveGunBullet>(craft.Asset<BulletType>("WaveRing"), Vector2.Zero, 90f);
        craft.Game.Host.RunFor(0.4);

        Assert.Single(target.Hits);
        Assert.Equal(0f, body.Velocity.X, 3);
        Assert.Equal(ring.knockbackForce, body.Velocity.Y, 1);
        Assert.Equal(20f, ring.knockbackForce);
    }

    [Fact]
    public void A_bullet_given_back_early_stops_its_colour_cycle_and_comes_out_fresh()
    {
        using var craft = new CraftFixture();
        BulletType slug = Slug(craft);
        Bullet bullet = craft.Fire<Bullet>(slug, Vector2.Zero, 0f);
        craft.Game.Host.RunFor(0.5);
        Assert.True(bullet.spriteTween!.IsTweening);

        // The bullet goes back after half a second, in the middle of its first 2-second tween, so
        // the return itself has to stop the cycle and restore the repeats.
        craft.Pooler.ReturnItem(slug.poolName, bullet.GameObject);
        Assert.False(bullet.spriteTween.IsTweening);
        Assert.Equal(3, bullet.tweenRepeater!.RepeatsLeft);

        Bullet again = craft.Fire<Bullet>(slug, new Vector2(5f, 5f), 0f);
        // Being the very same object, its zero age and cleared dying flag can only come from a
        // reset, not from a new bullet.
        Assert.Same(bullet, again);
        Assert.Equal((0f, false), (again.lifetimer, again.isDying));
    }
}
