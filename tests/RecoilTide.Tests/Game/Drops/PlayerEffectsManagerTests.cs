/*
 * Checks the manager that runs the player's effects, in the real game scene. A test usually equips
 * items through DropScene, starts a round, calls OnEffectPickup as a collected pickup would, and
 * lets frames pass. It then reads the slots on screen, the names of running effects, the shared
 * gun variables or the missile count. Equipped items decide the slots and whether missiles launch,
 * but a pickup call starts its effect even when the item is not equipped, and several tests rely
 * on that.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Drops;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Tests.Support;

namespace RecoilTide.Tests.Game.Drops;

[Collection(StaticStateCollection.Name)]
public sealed class PlayerEffectsManagerTests
{
    [Fact]
    public void Two_equipped_items_take_slots_zero_and_one_and_the_third_is_transparent()
    {
        using var scene = new DropScene("Slow,Lifesteal");
        scene.Play();
        EffectImage[] slots = scene.Fx.activeEffectImages;
        Assert.Equal(3, slots.Length);
        Assert.Equal(0, scene.Fx.SlotOf(DropContent.Slow));
        Assert.Equal(1, scene.Fx.SlotOf(DropContent.Lifesteal));
        // An item that is not equipped has no slot and gives -1.
        Assert.Equal(-1, scene.Fx.SlotOf(DropContent.Burn));
        Assert.Same(GameSprites.PickupSlow, slots[0].backgroundImage!.Sprite);
        Assert.Same(GameSprites.PickupSlow, slots[0].fillImage!.Sprite);
        Assert.Same(GameSprites.PickupLifesteal, slots[1].fillImage!.Sprite);
        Assert.Equal(1f, slots[0].backgroundImage!.Colour.A);
        Assert.Equal(1f, slots[1].backgroundImage!.Colour.A);
        // The third slot still exists; zero alpha is what hides it.
        Assert.Equal(0f, slots[2].backgroundImage!.Colour.A);
    }

    [Fact]
    public void A_running_effect_fills_its_slot_drains_it_and_is_listed_once_when_picked_again()
    {
        using var scene = new DropScene("Slow");
        scene.Play();
        scene.Fx.OnEffectPickup(DropContent.Slow);
        // The fill is brought up to date by the frame, not by the pickup call, and that frame may
        // already use up a little time, hence 0.99.
        scene.Step();
        Image fill = scene.Fx.activeEffectImages[0].fillImage!;
        Assert.InRange(fill.FillAmount, 0.99f, 1f);
        scene.Host.RunFor(5.0);
        Assert.InRange(fill.FillAmount, 0.45f, 0.55f);

        // Picked again at about half time, the effect must go back to full and keep a single entry
        // in the list.
        scene.Fx.OnEffectPickup(DropContent.Slow);
        scene.Step();
        Assert.Single(scene.Fx.ActiveEffectNames);
        Assert.InRange(fill.FillAmount, 0.99f, 1f);

        scene.Host.RunFor(10.1);
        Assert.Empty(scene.Fx.ActiveEffectNames);
        Assert.Equal(0f, fill.FillAmount);
    }

    [Fact]
    public void An_unknown_effect_name_is_logged_and_changes_nothing()
    {
        using var scene = new DropScene();
        scene.Play();
        scene.Fx.OnEffectPickup("Haste");
        Assert.Contains("PlayerFXManager/OnEffectPickup: effectName invalid", scene.LogSink.Errors);
        Assert.Empty(scene.Fx.ActiveEffectNames);
    }

    [Fact]
    public void The_development_switch_collects_its_effect_on_the_next_frame_of_a_round()
    {
        using var scene = new DropScene();
        scene.Fx.TeventName = DropContent.Burn;
        scene.Fx.Ttriggerevent = true;
        // These frames pass before a round starts and must leave the switch set; the frame stepped
        // inside Play then uses it up.
        scene.Step(3);
        Assert.True(scene.Fx.Ttriggerevent);
        scene.Play();
        Assert.False(scene.Fx.Ttriggerevent);
        Assert.NotNull(scene.Fx.Running(DropContent.Burn));
    }

    [Fact]
    public void Lifesteal_of_ten_percent_heals_one_on_a_hit_of_ten_and_nothing_when_not_running()
    {
        using var scene = new DropScene();
        scene.Play();
        scene.Player.curHP = 50f;
        // The hit is reported directly, so no bullet has to fly. Lifesteal is not running yet, so
        // health stays at 50.
        scene.Fx.OnBulletHit(10f);
        Assert.Equal(50f, scene.Player.curHP);

        scene.Asset<SharedVariable<float>>("LifestealPercent").Value = 10f;
        scene.Fx.OnEffectPickup(DropContent.Lifesteal);
        // Ten percent of a hit of 10 heals 1, from 50 to 51.
        scene.Fx.OnBulletHit(10f);
        Assert.Equal(51f, scene.Player.curHP, 4);
    }

    [Fact]
    public void A_bullet_carries_slow_and_burn_only_while_they_run()
    {
        using var scene = new DropScene();
        scene.Play();
        // The flags start true and the vectors hold odd values to show what the call writes: a
        // flag is cleared when its effect is not running, while the slow vector is left as it was.
        bool slowing = true, burning = true;
        Vector2 slow = new(9f, 9f), burn = new(8f, 8f);
        scene.Fx.ApplyBulletEffects(ref slowing, ref slow, ref burning, ref burn);
        Assert.False(slowing);
        Assert.False(burning);
        Assert.Equal(new Vector2(9f, 9f), slow);

        scene.Fx.OnEffectPickup(DropContent.Slow);
        scene.Fx.ApplyBulletEffects(ref slowing, ref slow, ref burning, ref burn);
        Assert.True(slowing);
        Assert.False(burning);
        var effect = (DebuffEffect)scene.Fx.Find(DropContent.Slow)!;
        // X carries the duration and Y the strength.
        Assert.Equal(new Vector2(effect.DebuffDuration.Value, effect.EffectivenessValue.Value), slow);
    }

    [Theory]
    [InlineData("Missile", true)]
    [InlineData("Lifesteal", false)]
    public void The_first_missile_leaves_at_the_interval_only_when_the_item_is_owned(string equip, bool launches)
    {
        using var scene = new DropScene(equip);
        scene.Play();
        double interval = scene.Fx.CurrentMissileInterval;
        // Stops 0.05 s before the launch is due; the next run ends 0.05 s after it.
        scene.Host.RunFor(interval - 0.05);
        Assert.Equal(0, scene.Fx.MissilesLaunched);
        scene.Host.RunFor(0.1);
        Assert.Equal(launches ? 1 : 0, scene.Fx.MissilesLaunched);
        // One more full interval brings the second launch, so the countdown restarts by itself.
        scene.Host.RunFor(interval);
        Assert.Equal(launches ? 2 : 0, scene.Fx.MissilesLaunched);
    }

    [Fact]
    public void The_player_death_ends_effects_and_the_missile_countdown_and_a_new_round_starts_clean()
    {
        using var scene = new DropScene("DoubleShot,FireRateBoost,Missile");
        scene.Play();
        scene.Fx.OnEffectPickup(DropContent.DoubleShot);
        scene.Fx.OnEffectPickup(DropContent.FireRateBoost);
        // Proves that the double shot took hold, so the mode of 1 after the death is a real reset.
        Assert.Equal(2, scene.Asset<SharedVariable<int>>(GunContent.ShootMode).Value);
        scene.Player.Die();
        scene.Host.RunUntil(() => !scene.Player.GameObject.ActiveSelf, 5.0);
        Assert.Empty(scene.Fx.ActiveEffectNames);
        Assert.Equal(1, scene.Asset<SharedVariable<int>>(GunContent.ShootMode).Value);
        Assert.Equal(1f, scene.Asset<SharedVariable<float>>(GunContent.ShootRateModifier).Value);
        // A countdown at zero shows that the death stopped it part way, with no launch left
        // pending.
        Assert.Equal(0f, scene.Fx.MissileTimer!.timer);
    }
}
