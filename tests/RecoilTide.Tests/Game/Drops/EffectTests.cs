/*
 * Checks effects on their own, without a scene or a frame loop. A test sets the duration, starts
 * the effect with ResetEffectTimer, as a pickup does, and then moves time by hand with
 * UpdateEffect or ends it with OnEffectEnd. Effects that change the player's shooting are judged
 * by the shared variable they write to.
 */
using RecoilTide.Drops;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Drops;

public sealed class EffectTests
{
    // advances of a 10 s effect after its pickup, and the share of time left
    [Theory]
    [InlineData(0f, 1f, true)]
    [InlineData(5f, 0.5f, true)]
    [InlineData(10f, 0f, false)]
    [InlineData(12f, 0f, false)]
    public void The_share_left_falls_from_one_to_zero(float advanced, float share, bool active)
    {
        var effect = new Effect("Lifesteal") { Duration = 10f };
        effect.ResetEffectTimer();
        effect.UpdateEffect(advanced);
        Assert.Equal(share, effect.fractionalValue, 4);
        Assert.Equal(active, effect.IsActive);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    public void A_duration_of_zero_or_less_ends_at_the_next_advance(float duration)
    {
        var effect = new Effect("Lifesteal") { Duration = duration };
        effect.ResetEffectTimer();
        Assert.True(effect.IsActive);
        // If the timer starts at the duration, plain division would give NaN for 0 / 0 and 1 for
        // -2 / -2; both must read 0.
        Assert.Equal(0f, effect.fractionalValue);
        effect.UpdateEffect(1f / 300f);
        Assert.False(effect.IsActive);
        Assert.Equal(0f, effect.Timer);
    }

    [Fact]
    public void A_pickup_while_running_restarts_at_full_time_without_adding()
    {
        var effect = new Effect("Slow") { Duration = 10f };
        effect.ResetEffectTimer();
        // Leaves 3 s of 10, so a restart that added time would show 13 instead of 10.
        effect.UpdateEffect(7f);
        effect.ResetEffectTimer();
        Assert.Equal(10f, effect.Timer);
        Assert.Equal(1f, effect.fractionalValue);
    }

    [Theory]
    [InlineData(2.9f, 2)]
    [InlineData(3f, 3)]
    [InlineData(1.2f, 1)]
    public void Shoot_mode_is_the_strength_truncated_and_single_again_at_the_end(float strength, int mode)
    {
        var shootMode = new SharedVariable<int>("shootMode", 1);
        var effect = new ShootModeEffect("DoubleShot") { Duration = 5f, EffectivenessValue = strength, PlayerShootMode = shootMode };
        effect.ResetEffectTimer();
        Assert.Equal(mode, shootMode.Value);
        // Advancing by exactly the duration already ends the effect, and the end writes mode 1.
        effect.UpdateEffect(5f);
        Assert.False(effect.IsActive);
        Assert.Equal(1, shootMode.Value);
    }

    [Fact]
    public void The_fire_rate_end_sets_exactly_one_whatever_changed_it_meanwhile()
    {
        var rate = new SharedVariable<float>("shootRateModifier", 1f);
        var effect = new FireRateBoostEffect("FireRateBoost") { Duration = 8f, EffectivenessValue = 1.7f, ShootRateModifier = rate };
        effect.ResetEffectTimer();
        Assert.Equal(1.7f, rate.Value);
        // Stands for another writer during the effect. Undoing the boost by division would leave
        // 0.4 / 1.7, about 0.24, so the end has to write 1 outright.
        rate.Value = 0.4f;
        effect.OnEffectEnd();
        Assert.Equal(1f, rate.Value);
        Assert.Equal(0f, effect.Timer);
    }

    [Fact]
    public void Strength_and_duration_follow_their_shared_variables()
    {
        var percent = new SharedVariable<float>("SlowPercent", 40f);
        // The strength is given as the variable itself, so its later change to 60 shows through,
        // while the plain 2.5 stays fixed.
        var effect = new DebuffEffect("Slow") { Duration = 10f, EffectivenessValue = percent, DebuffDuration = 2.5f };
        percent.Value = 60f;
        Assert.Equal(60f, effect.EffectivenessValue.Value);
        Assert.Equal(2.5f, effect.DebuffDuration.Value);
    }
}
