/*
 * Flies real missiles in the game scene to check homing, the blast and the return to the pool.
 * Launch takes a missile from the player and activates it; the tests then step the host and watch
 * its target, position and Exploded flag. Enemies are placed by hand because DropScene keeps the
 * spawner quiet, so a test decides whether there is anything to home on. Values that outlive a
 * missile's flight, such as the damage multiplier, the hit listener and the death effect, are put
 * back in finally blocks.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Craft;
using RecoilTide.Enemies;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Tests.Support;

namespace RecoilTide.Tests.Game.Drops;

[Collection(StaticStateCollection.Name)]
public sealed class MissileTests
{
    private const string Brute = "BruteEnemyType";

    private static Missile Launch(DropScene scene)
    {
        // The caller has to activate what LaunchMissile returns. When an enemy is already out, the
        // missile has its target by the time this method returns.
        GameObject obj = scene.Player.LaunchMissile() ?? throw new InvalidOperationException("No missile pool");
        obj.SetActive(true);
        return obj.GetComponent<Missile>()!;
    }

    [Fact]
    public void The_pool_template_carries_a_missile_type_that_goes_home_to_the_same_pool()
    {
        using var scene = new DropScene();
        scene.Play();
        Missile missile = Launch(scene);
        Assert.Equal(PoolNames.Missile, missile.bulletData!.poolName);
        Assert.Equal(GameLayers.PlayerProjectiles, missile.GameObject.Layer);
    }

    [Fact]
    public void With_no_enemy_it_flies_straight_then_homes_on_the_first_that_comes()
    {
        using var scene = new DropScene();
        scene.Play();
        Missile missile = Launch(scene);
        Assert.Null(missile.target);
        Vector3 start = missile.Transform.Position;
        Vector3 heading = missile.Transform.Right;
        scene.Host.RunFor(0.5);
        Vector3 moved = missile.Transform.Position - start;
        // Between 3 and 5 units in half a second means an average speed of 6 to 10 units per
        // second.
        Assert.InRange(moved.Length(), 3f, 5f);
        // The dot product of two unit vectors is the cosine of the angle between them: 0.99 allows
        // about 8 degrees off course, and the upper bound leaves room for rounding.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(moved), heading), 0.99f, 1.01f);

        EnemyBase enemy = scene.Enemy(missile.Transform.Position + new Vector3(0f, 8f, 0f), Brute, EnemyContent.BrutePool);
        // Two frames give the missile time to find the enemy and turn towards it.
        scene.Step(2);
        Assert.Same(enemy.Transform, missile.target);
        Vector3 toEnemy = Vector3.Normalize(enemy.Transform.Position - missile.Transform.Position);
        Assert.InRange(Vector3.Dot(missile.Transform.Right, toEnemy), 0.98f, 1.01f);
    }

    [Fact]
    public void When_its_target_goes_home_it_flies_straight_once_then_takes_another()
    {
        using var scene = new DropScene();
        scene.Play();
        EnemyBase first = scene.Enemy(new Vector3(30f, 0f, 0f), Brute, EnemyContent.BrutePool);
        Missile missile = Launch(scene);
        Assert.Same(first.Transform, missile.target);
        first.SimpleDie();

        // another kind, so that the pool does not hand the same object straight back
        EnemyBase second = scene.Enemy(new Vector3(-30f, 5f, 0f));
        scene.Step();
        // The first frame only lets go of the lost target; the search for a new one comes a frame
        // later, hence the two separate steps.
        Assert.Null(missile.target);
        scene.Step();
        Assert.Same(second.Transform, missile.target);
    }

    [Fact]
    public void While_paused_it_neither_moves_nor_ages()
    {
        using var scene = new DropScene();
        scene.Play();
        Missile missile = Launch(scene);
        scene.Step(3);
        scene.Registry.UiManager!.Pause();
        // One frame passes after the pause before position and age are noted, so the comparison
        // covers paused time only.
        scene.Step();
        Vector3 at = missile.Transform.Position;
        float age = missile.lifetimer;
        scene.Host.RunFor(2.0);
        Assert.Equal(at, missile.Transform.Position);
        Assert.Equal(age, missile.lifetimer);
    }

    [Fact]
    public void Two_enemies_in_the_blast_each_take_the_full_damage_once_without_the_multiplier()
    {
        using var scene = new DropScene();
        scene.Play();
        // With a multiplier of 2, a blast that used it would take twice the damage checked below.
        scene.Multiplier.Value = 2f;
        float hits = 0f;
        void Count(float d) => hits += d;
        Bullet.onBulletHit += Count;
        try
        {
            EnemyBase a = scene.Enemy(new Vector3(4f, 0f, 0f), Brute, EnemyContent.BrutePool);
            // Stands 0.6 across and 0.7 up from the first, about 0.92 units away, so one blast
            // reaches both.
            EnemyBase b = scene.Enemy(new Vector3(4.6f, 0.7f, 0f), Brute, EnemyContent.BrutePool);
            a.OnPause(true);
            Missile missile = Launch(scene);
            missile.target = a.Transform;
            Assert.True(scene.Host.RunUntil(() => missile.Exploded, 2.0));
            float damage = missile.bulletData!.damage;
            Assert.Equal(a.MaxHP - damage, a.CurrentHP, 3);
            Assert.Equal(b.MaxHP - damage, b.CurrentHP, 3);
            // Blast damage must not be reported through onBulletHit, unlike that of a bullet that
            // raises it.
            Assert.Equal(0f, hits);
            Assert.Empty(missile.HittableEntities);
            // Another second lets the missile go home and would expose a second helping of damage.
            scene.Host.RunFor(1.0);
            Assert.False(missile.GameObject.ActiveSelf);
            Assert.Equal(a.MaxHP - damage, a.CurrentHP, 3);
        }
        finally
        {
            Bullet.onBulletHit -= Count;
            scene.Multiplier.Value = 1f;
        }
    }

    [Fact]
    public void Its_lifetime_ending_while_homing_sends_it_home_without_a_blast()
    {
        using var scene = new DropScene();
        scene.Play();
        // At 300 units the enemy can be targeted but not reached within the missile's lifetime.
        EnemyBase far = scene.Enemy(new Vector3(300f, 0f, 0f), Brute, EnemyContent.BrutePool);
        Missile missile = Launch(scene);
        Assert.Same(far.Transform, missile.target);
        scene.Host.RunFor(missile.bulletData!.lifetime + 0.05);
        Assert.False(missile.GameObject.ActiveSelf);
        Assert.False(missile.Exploded);
        Assert.Equal(far.MaxHP, far.CurrentHP);
    }

    [Fact]
    public void Without_a_death_effect_it_goes_home_in_the_frame_of_its_blast()
    {
        using var scene = new DropScene();
        scene.Play();
        EnemyBase enemy = scene.Enemy(new Vector3(3f, 0f, 0f), Brute, EnemyContent.BrutePool);
        Missile missile = Launch(scene);
        var effect = missile.deathFX;
        missile.deathFX = null;
        try
        {
            Assert.True(scene.Host.RunUntil(() => missile.Exploded, 2.0));
            // RunUntil stops in the frame that sets Exploded, so no later frame can have sent the
            // missile home.
            Assert.False(missile.GameObject.ActiveSelf);
            Assert.True(enemy.CurrentHP < enemy.MaxHP);
        }
        finally
        {
            missile.deathFX = effect;
        }
    }
}
