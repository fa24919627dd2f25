/*
 * Plays the real game scene through DropScene to check what enemy deaths leave behind and how a
 * pickup ends: taken, expired, or cleared by the player's death. Each test builds its own scene
 * and starts a round with Play. Tests of the drop roll go through Kill and set the probabilities
 * to 0 or 1 or wait for them, so that no result hangs on luck. Tests of a pickup's end call
 * MakeDrop and activate the result themselves, which leaves the roll out. Outcomes are read from
 * the effects manager's list of drops out and its counters.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Drops;
using RecoilTide.Enemies;
using RecoilTide.Platform;
using RecoilTide.Tests.Support;

namespace RecoilTide.Tests.Game.Drops;

[Collection(StaticStateCollection.Name)]
public sealed class DropRollTests
{
    /// <summary>
    /// Pickups left here are still out when counted a few frames later, yet they reach the player
    /// within the 8 s that the interval test allows.
    /// </summary>
    private static readonly Vector3 Away = new(6f, 0f, 0f);

    private static void Kill(DropScene scene, EnemyBase enemy)
    {
        // A million damage makes one hit fatal, and the frame that follows lets the death play out
        // before the caller counts drops.
        enemy.TakeDamage(1e6f);
        scene.Step();
    }

    [Fact]
    public void With_nothing_equipped_only_the_damage_buff_drops_and_only_when_allowed()
    {
        using var scene = new DropScene();
        scene.Play();
        for (int i = 0; i < 20; i++)
        {
            // Repeated twenty times because a single death could miss a drop that depends on
            // chance.
            Kill(scene, scene.Enemy(Away));
        }

        Assert.Empty(scene.Fx.DropsOut);

        // Raising the chance by hand stands in for the wait: the interval test shows the same
        // variable going to 1 when the buff is due.
        scene.Asset<SharedVariable<float>>(DropContent.DamageBuffProbability).Value = 1f;
        Kill(scene, scene.Enemy(Away));
        Assert.Equal(1, scene.PickupsOf(DropContent.DamageBuffDrop));
        Assert.False(scene.Fx.canSpawnDamageBuff);

        // never a second while the first may still be lying about
        for (int i = 0; i < 5; i++)
        {
            Kill(scene, scene.Enemy(Away));
        }

        Assert.Equal(1, scene.PickupsOf(DropContent.DamageBuffDrop));
        Assert.Single(scene.Fx.DropsOut);
    }

    [Fact]
    public void One_drop_at_probability_one_falls_from_every_death_but_the_damage_buffs()
    {
        using var scene = new DropScene("Burn");
        scene.Play();
        var burn = scene.Asset<DroppableObject>(DropContent.Burn);
        burn.Probability.ConstantValue = 1f;
        try
        {
            for (int i = 0; i < 6; i++)
            {
                Kill(scene, scene.Enemy(Away + new Vector3(0f, i, 0f)));
            }

            Assert.Equal(6, scene.PickupsOf(DropContent.Burn));

            scene.Asset<SharedVariable<float>>(DropContent.DamageBuffProbability).Value = 1f;
            Kill(scene, scene.Enemy(Away));
            // Burn still has a chance of 1 here, yet its count stays at 6: the damage buff takes
            // the place of the ordinary drop.
            Assert.Equal(6, scene.PickupsOf(DropContent.Burn));
            Assert.Equal(1, scene.PickupsOf(DropContent.DamageBuffDrop));
        }
        finally
        {
            // The chance goes back even when an assertion fails. It is a literal, not a value
            // saved beforehand, so keep it equal to the one DropAllocationTests puts back.
            burn.Probability.ConstantValue = 0.3f;
        }
    }

    [Fact]
    public void The_damage_buff_becomes_due_after_its_interval_and_raises_the_level_when_taken()
    {
        using var scene = new DropScene();
        scene.Play();
        var chance = scene.Asset<SharedVariable<float>>(DropContent.DamageBuffProbability);
        // Stopping 0.1 s short and then running 0.2 s brackets the moment at which the chance goes
        // from 0 to 1.
        scene.Host.RunFor(DropContent.DamageBuffInterval - 0.1);
        Assert.Equal(0f, chance.Value);
        scene.Host.RunFor(0.2);
        Assert.Equal(1f, chance.Value);

        // the very next death drops it, whatever the enemy
        Kill(scene, scene.Enemy(Away, "MineEnemyType", EnemyContent.MinePool));
        Assert.Equal(1, scene.PickupsOf(DropContent.DamageBuffDrop));

        // it drifts in and is taken
        Assert.True(scene.Host.RunUntil(() => scene.Fx.DropsOut.Count == 0, 8.0));
        Assert.Equal(1, scene.Fx.PickupsCollected);
        Assert.Equal(1, scene.Fx.damageBuffUpgrader!.currentUpgradeLevel);
        // The level is the index into DamageLevels, so one pickup selects entry 1.
        Assert.Equal(DropContent.DamageLevels[1], scene.Multiplier.Value);
        Assert.Equal("1", scene.Fx.damageBuffLevelText!.Text);
        Assert.Equal(0f, chance.Value);

        // a new round starts from the bottom again
        scene.Player.Die();
        // The player's object stays active for a while after Die, so the next round is started
        // only once it has gone inactive.
        scene.Host.RunUntil(() => !scene.Player.GameObject.ActiveSelf, 5.0);
        scene.Play();
        Assert.Equal(0, scene.Fx.damageBuffUpgrader.currentUpgradeLevel);
        Assert.Equal(1f, scene.Multiplier.Value);
        Assert.Equal("0", scene.Fx.damageBuffLevelText.Text);
    }

    [Fact]
    public void A_pickup_touched_twice_in_a_frame_raises_its_event_once()
    {
        using var scene = new DropScene("Slow");
        scene.Play();
        EnemyBase enemy = scene.Enemy(Away);
        Drop drop = enemy.MakeDrop(scene.Asset<DroppableObject>(DropContent.Slow))!;
        drop.GameObject.SetActive(true);
        int raised = 0;
        var pickup = scene.Asset<SharedStringEvent>(DropContent.PickupEvent);
        void Count(string _) => raised++;
        pickup.AddListener(Count);
        try
        {
            var craftCollider = scene.Player.GetComponent<RecoilTide.Platform.Physics.Collider2D>()!;
            // Calling the handler twice with no frame between them imitates two contacts in one
            // frame; the second must find the pickup already taken.
            drop.OnTriggerEnter2D(craftCollider);
            drop.OnTriggerEnter2D(craftCollider);
            Assert.Equal(1, raised);
            Assert.NotNull(scene.Fx.Running(DropContent.Slow));
            Assert.False(drop.GameObject.ActiveSelf);
        }
        finally
        {
            pickup.RemoveListener(Count);
        }
    }

    [Fact]
    public void The_player_death_clears_every_pickup_without_its_event()
    {
        using var scene = new DropScene("Lifesteal,Burn");
        scene.Play();
        EnemyBase enemy = scene.Enemy(Away);
        for (int i = 0; i < 4; i++)
        {
            Drop d = enemy.MakeDrop(scene.Asset<DroppableObject>(i % 2 == 0 ? DropContent.Lifesteal : DropContent.Burn))!;
            d.Transform.Position = new Vector3(-8f, 3f * i, 0f);
            d.GameObject.SetActive(true);
        }

        Assert.Equal(4, scene.Fx.DropsOut.Count);
        scene.Player.Die();
        scene.Host.RunUntil(() => !scene.Player.GameObject.ActiveSelf, 5.0);
        Assert.Empty(scene.Fx.DropsOut);
        // The count of zero tells clearing from collecting: an empty field alone would look the
        // same in both cases.
        Assert.Equal(0, scene.Fx.PickupsCollected);
        Assert.Empty(scene.Fx.ActiveEffectNames);
    }

    [Fact]
    public void An_unpicked_pickup_expires_after_its_lifetime()
    {
        using var scene = new DropScene("Slow");
        scene.Play();
        EnemyBase enemy = scene.Enemy(Away);
        Drop drop = enemy.MakeDrop(scene.Asset<DroppableObject>(DropContent.Slow))!;
        // Pickups drift towards the player, so this one starts 400 units out; it cannot arrive in
        // time, and only its lifetime can end it.
        drop.Transform.Position = new Vector3(400f, 0f, 0f);
        drop.GameObject.SetActive(true);
        scene.Host.RunFor(DropContent.PickupLifetime - 0.1);
        Assert.True(drop.GameObject.ActiveSelf);
        scene.Host.RunFor(0.2);
        Assert.False(drop.GameObject.ActiveSelf);
        Assert.Empty(scene.Fx.DropsOut);
    }
}
