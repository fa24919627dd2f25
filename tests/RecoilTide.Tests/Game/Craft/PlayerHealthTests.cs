/*
 * Checks the craft's health by playing the real scene: a test builds a CraftFixture, sets up the
 * player, starts a round, changes hit points through TakeDamage, Heal or Die, and runs simulated
 * time before reading the player's fields. Maximums and shield ownership are set before
 * StartRound, which fills the shield from them; current hit points are set after it. The scene is
 * reached through static instances, so the class belongs to the static-state collection, whose
 * tests xUnit does not run in parallel with one another.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>Hit points, the shield and its regeneration, the death fade that ends the round, the reset,
/// the pause of the craft's motion and the night light.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class PlayerHealthTests
{
    /// <summary>
    /// Answers IsOwned with a fixed value, so a test can give the player the shield item without a
    /// purchase.
    /// </summary>
    private sealed class Owned(bool owned) : IOwnable
    {
        public bool IsOwned => owned;
    }

    [Fact]
    public void Low_hit_points_pulse_the_edge_and_beat_on_the_craft_s_group_until_healed_or_dead()
    {
        using var craft = new CraftFixture();
        Player player = craft.Player;
        LowHealthWarning warning = player.lowHealthWarning!;
        craft.Game.Registry.EnemySpawner!.Enabled = false;
        craft.StartRound();
        Assert.Same(craft.Engine.GetSystem<RecoilTide.Platform.Audio.AudioSystem>().Mixer.Player, warning.audioSource!.OutputGroup);
        Assert.NotNull(warning.heartbeat);

        // at a quarter exactly, nothing yet
        player.TakeDamage(player.maxHP * 0.75f);
        // Of 100 hit points 25 are left. A full second without a beat shows that the comparison is
        // strict, not merely late.
        craft.Game.Host.RunFor(1.0);
        Assert.False(warning.IsWarning);
        Assert.All(warning.edges, e => Assert.False(e.Enabled));
        Assert.Equal(0, warning.Beats);

        // under it: a beat at once, then one a pulse, and the edge shows
        player.TakeDamage(1f);
        craft.Game.Step();
        Assert.True(warning.IsWarning);
        Assert.Equal(1, warning.Beats);
        // The first beat came with the step above; two more intervals bring beats two and three,
        // and the extra 0.05 s lets the frame of the third one run.
        craft.Game.Host.RunFor(2.0 * warning.beatInterval + 0.05);
        Assert.Equal(3, warning.Beats);
        Assert.All(warning.edges, e => Assert.True(e.Enabled && e.Colour.A > 0f));

        // a pause holds the beat
        craft.Game.Ui.Pause();
        craft.Game.Host.RunFor(2.0);
        Assert.Equal(3, warning.Beats);
        // Pause is a toggle, so this second call resumes the round.
        craft.Game.Ui.Pause();

        // healed above the line it stops; hurt again it starts again; dead it stops for good
        player.Heal(player.maxHP * 0.1f);
        // 24 hit points plus 10 make 34, above the line of 25; the damage of 10 below brings back
        // 24 and the warning with it.
        craft.Game.Step();
        Assert.False(warning.IsWarning);
        Assert.All(warning.edges, e => Assert.False(e.Enabled));
        player.TakeDamage(player.maxHP * 0.1f);
        craft.Game.Step();
        Assert.True(warning.IsWarning);
        player.Die();
        craft.Game.Step();
        Assert.False(warning.IsWarning);
        int beats = warning.Beats;
        craft.Game.Host.RunFor(3.0);
        Assert.Equal(beats, warning.Beats);
        Assert.All(warning.edges, e => Assert.False(e.Enabled));
    }

    [Fact]
    public void The_shield_takes_what_it_can_and_regenerates_only_after_the_delay()
    {
        using var craft = new CraftFixture();
        Player player = craft.Player;
        player.shieldPurchaser = new Owned(true);
        player.maxShieldHP = 20f;

        // no enemy comes to add its bites to the test's own
        craft.Game.Registry.EnemySpawner!.Enabled = false;
        // Starting the round fills the shield to maxShieldHP because the item counts as owned, so
        // both had to be set first.
        craft.StartRound();
        Assert.True(player.shieldSliderParent!.ActiveSelf);
        Assert.Equal(20f, player.curShieldHP);
        player.curHP = 50f;

        // The shield absorbs 20 of the 30 and the other 10 reach the hull: 50 - 10 = 40.
        player.TakeDamage(30f);
        craft.Game.Step();

        // the part that got through shows as a red flash on the hull, which fades back to white
        Assert.True(player.spriteRenderers[0].Colour.G < 0.5f, "hull " + player.spriteRenderers[0].Colour);
        Assert.Equal((0f, 40f), (player.curShieldHP, player.curHP));
        Assert.InRange(player.shieldRegenTimer, 1.99f, 2f);
        Assert.Equal(0f, player.shieldSlider!.FillAmount);
        // Still inside the 2 s wait, so no shield has come back, yet long enough for the red flash
        // to be gone.
        craft.Game.Host.RunFor(1.9);
        Assert.Equal(0f, player.curShieldHP);
        Assert.Equal(Colour.White, player.spriteRenderers[0].Colour);

        // an empty shield still restarts the wait on every hit
        player.TakeDamage(1f);
        Assert.Equal((39f, 2f), (player.curHP, player.shieldRegenTimer));
        // 2 s of waiting leave 0.5 s of regeneration at 8 points a second, about 4 points. The 3 s
        // after that would add 24 more, so reading exactly 20 then shows the cap at maxShieldHP.
        craft.Game.Host.RunFor(2.5);
        Assert.InRange(player.curShieldHP, 8f * 0.5f - 0.1f, 8f * 0.5f + 0.1f);
        craft.Game.Host.RunFor(3.0);
        Assert.Equal(20f, player.curShieldHP);
        Assert.Equal(1f, player.shieldSlider.FillAmount);
    }

    [Fact]
    public void Without_the_shield_item_there_is_no_shield_and_no_bar()
    {
        using var craft = new CraftFixture();
        // A maximum alone gives no shield: without ownership the whole 30 goes to the hull, 100 -
        // 30 = 70.
        craft.Player.maxShieldHP = 20f;
        craft.StartRound();

        craft.Player.TakeDamage(30f);

        Assert.False(craft.Player.shieldSliderParent!.ActiveSelf);
        Assert.Equal((0f, 70f), (craft.Player.curShieldHP, craft.Player.curHP));
        Assert.Equal(0.7f, craft.Player.hpFillImage!.FillAmount, 4);
    }

    [Fact]
    public void Exactly_zero_hit_points_leaves_the_craft_alive_and_the_next_hit_ends_the_round_once()
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        int deaths = 0;
        craft.Player.onPlayerDeath += () => deaths++;

        // Death needs a hit that takes the hit points below zero; 100 - 100 = 0 does not start it.
        craft.Player.TakeDamage(100f);
        Assert.Equal((0f, false), (craft.Player.curHP, craft.Player.startedDeath));

        // 0 - 5 starts the death, and the value is held at 0. The Die call right after must not
        // start a second one, which the count of deaths checks below.
        craft.Player.TakeDamage(5f);
        craft.Player.Die();
        Assert.Equal((0f, true), (craft.Player.curHP, craft.Player.startedDeath));

        // the fade runs on, hits keep the hit points at 0, and the round ends once
        craft.Game.Host.RunFor(0.3);
        craft.Player.TakeDamage(50f);
        Assert.Equal(0f, craft.Player.curHP);
        // At 0.3 s the fade is still running; onPlayerDeath is raised when it ends, not when the
        // hit lands.
        Assert.Equal(0, deaths);
        craft.Game.AwaitRoundEnd();
        craft.Game.Host.RunFor(1.0);
        Assert.Equal(1, deaths);
        Assert.False(craft.Game.GameStarted.Value);
    }

    [Fact]
    public void The_death_fades_the_sprites_then_ends_the_round_and_resets_the_craft_at_rest_at_the_origin()
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Aim(new Vector2(1f, 1f));
        craft.Game.Host.RunFor(1.0);
        Vector3 before = craft.Player.Transform.Position;
        Assert.True(before.Length() > 1f);
        (Vector3 Position, float Alpha, bool Active)? atDeath = null;
        // The handler records the state at the moment of the event, since by the time
        // AwaitRoundEnd returns the craft has been reset, repainted white and hidden.
        craft.Player.onPlayerDeath += () => atDeath = (craft.Player.Transform.Position, craft.Player.spriteRenderers[0].Colour.A, craft.Player.GameObject.ActiveSelf);

        craft.Player.TakeDamage(150f);
        craft.Game.Host.RunFor(0.25);
        float midFade = craft.Player.spriteRenderers[0].Colour.A;
        // The moment of the hit, found by taking back the 0.25 s just run. With D = 1 the expected
        // length is 0.5 + 1 / 20 = 0.55 s.
        double started = craft.Engine.Time.Time - 0.25;
        craft.Game.AwaitRoundEnd();

        // about 0.5 s + D / 20 for an effect of D = 1 s
        Assert.InRange(craft.Engine.Time.Time - started, 0.5, 0.62);
        Assert.InRange(midFade, 0.2f, 0.8f);
        Assert.NotNull(atDeath);
        Assert.True(atDeath!.Value.Active);
        Assert.True(atDeath.Value.Alpha < 0.15f);
        Assert.Equal(Vector3.Zero, craft.Player.Transform.Position);
        Assert.Equal(Vector2.Zero, craft.Body.Velocity);
        Assert.Equal((100f, false, 0f), (craft.Player.curHP, craft.Player.startedDeath, craft.Player.shootTimer));
        Assert.All(craft.Player.spriteRenderers, s => Assert.Equal(Colour.White, s.Colour));
        Assert.False(craft.Player.GameObject.ActiveSelf);

        // the next round starts from rest
        craft.StartRound();
        Assert.Equal(Vector2.Zero, craft.Body.Velocity);
        Assert.True(craft.Player.graphicsParent!.ActiveSelf);
    }

    [Fact]
    public void A_fade_cut_short_by_the_craft_going_away_does_not_keep_it_from_dying_next_time()
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Player.TakeDamage(150f);
        craft.Game.Host.RunFor(0.2);

        // Deactivating stops the fade 0.2 s in, before it can end the round. startedDeath must be
        // cleared by this, or the next lethal hit would count as part of a death already under
        // way.
        craft.Player.GameObject.SetActive(false);
        craft.Player.GameObject.SetActive(true);
        Assert.False(craft.Player.startedDeath);
        Assert.Equal(1f, craft.Player.spriteRenderers[0].Colour.A);

        craft.Player.curHP = 1f;
        craft.Player.TakeDamage(2f);
        craft.Game.AwaitRoundEnd();
        Assert.False(craft.Game.GameStarted.Value);
    }

    /// <summary>
    /// The columns are maximum, current hit points, healing and result. 95 + 20 = 115 is cut to
    /// 100, and the bar's fill is the result over the maximum, such as 40 / 100 = 0.4.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, 10f, 40f)]
    [InlineData(100f, 95f, 20f, 100f)]
    [InlineData(100f, 10f, 0f, 10f)]
    [InlineData(50f, 50f, 1000f, 50f)]
    public void Healing_never_goes_past_the_maximum(float max, float hp, float healing, float expected)
    {
        using var craft = new CraftFixture();
        craft.Player.maxHP = max;
        craft.StartRound();
        craft.Player.curHP = hp;

        craft.Player.Heal(healing);

        Assert.Equal(expected, craft.Player.curHP);
        Assert.Equal(expected / max, craft.Player.hpFillImage!.FillAmount, 4);
    }

    /// <summary>
    /// Subtracting NaN would leave the hit points NaN and subtracting -10 would raise them, so
    /// TakeDamage leaves them alone and logs an error.
    /// </summary>
    [Theory]
    [InlineData(float.NaN)]
    [InlineData(-10f)]
    public void Damage_that_is_not_a_number_or_negative_is_refused(float damage)
    {
        using var craft = new CraftFixture();
        craft.StartRound();

        craft.Player.TakeDamage(damage);

        Assert.Equal(100f, craft.Player.curHP);
        Assert.Contains(craft.Game.LogSink.Errors, e => e.StartsWith("Player/TakeDamage: Ignored damage", StringComparison.Ordinal));
    }

    [Fact]
    public void Pausing_holds_the_craft_still_and_resuming_gives_back_its_velocity_twice_over_and_in_a_later_round()
    {
        using var craft = new CraftFixture();
        craft.Game.PlayRound();
        craft.StartRound();
        craft.Aim(new Vector2(-1f, 0.5f));
        craft.Game.Host.RunFor(0.6);
        craft.Aim(Vector2.Zero);

        for (int i = 0; i < 2; i++)
        {
            craft.Game.Step();
            Vector2 moving = craft.Body.Velocity;
            Assert.True(moving.Length() > 1f);
            craft.Game.Ui.Pause();
            Vector3 held = craft.Player.Transform.Position;
            int shots = 0;
            // shots is declared inside the loop, so the handler left over from the first pass
            // counts into its own variable, not the second pass's.
            craft.Player.onBulletFire += () => shots++;
            craft.Aim(new Vector2(0f, 1f));
            craft.Game.Host.RunFor(0.5);
            // The aim is dropped before resuming so that no shot adds recoil; the velocity is then
            // read before a step runs and can be compared exactly.
            craft.Aim(Vector2.Zero);
            Assert.Equal((Vector2.Zero, held, 0), (craft.Body.Velocity, craft.Player.Transform.Position, shots));
            Assert.All(craft.Player.foamParticles, f => Assert.False(f.IsPlaying));

            craft.Game.Ui.Pause();
            Assert.Equal(moving, craft.Body.Velocity);
        }
    }

    /// <summary>
    /// The threshold is 0.3, so the light is off at both ends, 0.3 and 0.7, and on at 0.31 and
    /// 0.69.
    /// </summary>
    [Theory]
    [InlineData(0f, false)]
    [InlineData(0.3f, false)]
    [InlineData(0.31f, true)]
    [InlineData(0.5f, true)]
    [InlineData(0.69f, true)]
    [InlineData(0.7f, false)]
    [InlineData(1f, false)]
    public void The_night_light_is_on_strictly_between_the_threshold_and_one_minus_it(float timeOfDay, bool on)
    {
        using var craft = new CraftFixture();
        craft.StartRound();

        // the time of day is the test's, not the cycle's
        craft.Engine.FindComponent<DayNightCycle>()!.Enabled = false;
        craft.Asset<SharedVariable<float>>(GameAssets.TimeOfDay).Value = timeOfDay;
        craft.Game.Step();

        Assert.Equal(on, craft.Player.nightLight!.GameObject.ActiveSelf);
    }

    [Fact]
    public void Outside_a_round_the_craft_is_hidden_and_a_muzzle_flash_lasts_its_duration()
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Player.Gun = craft.TestGun(rate: 2f);
        craft.Aim(new Vector2(0f, 1f));
        craft.Game.Step();
        Assert.True(craft.Player.muzzleFlashLight!.Enabled);
        craft.Aim(Vector2.Zero);
        // 0.09 s is inside the flash and 0.11 s past it, so it lasts about 0.1 s. At 2 shots a
        // second the next shot is 0.5 s away and cannot prolong it.
        craft.Game.Host.RunFor(0.09);
        Assert.True(craft.Player.muzzleFlashLight.Enabled);
        craft.Game.Host.RunFor(0.02);
        Assert.False(craft.Player.muzzleFlashLight.Enabled);

        craft.Game.GameStarted.Value = false;
        craft.Game.Step();
        Assert.False(craft.Player.graphicsParent!.ActiveSelf);
    }
}
