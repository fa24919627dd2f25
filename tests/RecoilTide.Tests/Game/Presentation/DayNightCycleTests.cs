/*
 * Tests the component that dims the global light towards night and back over a cycle while a round
 * runs, and publishes the elapsed share of that cycle. Most tests use Rig, a bare scene with one
 * light, one cycle and two shared variables: the tests set the game-started flag, and the
 * component writes the time of day. Time moves only when a test steps the scene, so the expected
 * values follow from the frame length. The last test repeats the behaviour in the full game, with
 * a pause and the craft's death.
 */
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Presentation;

/// <summary>The global light from day to night and back while a round runs, and the published time of day.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class DayNightCycleTests
{
    private sealed class Rig : IDisposable
    {
        /// <summary>
        /// The holder is created inactive and switched on only at the end, so the component does
        /// not start before its duration and shared variables are set. The default frame is a
        /// hundredth of a second, and a cycle of zero can be passed to test the fallback.
        /// </summary>
        public Rig(float frame = 1f / 100f, float cycle = 60f)
        {
            Scene = new TestScene(frame);
            GameObject holder = Scene.Create("Global Light", active: false);
            Light = holder.AddComponent<Light2D>();
            Light.Type = LightType.Global;
            Cycle = holder.AddComponent<DayNightCycle>();
            Cycle.cycleDuration = cycle;
            Cycle.gameStarted = GameStarted;
            Cycle.timeOfDay = TimeOfDay;
            holder.SetActive(true);
        }

        public TestScene Scene { get; }

        public Light2D Light { get; }

        public DayNightCycle Cycle { get; }

        public SharedVariable<bool> GameStarted { get; } = new("gameStarted", true);

        public SharedVariable<float> TimeOfDay { get; } = new("TimeOfDay", 0f);

        public void Dispose() => Scene.Dispose();
    }

    /// <summary>
    /// Brightness falls in a straight line from 1 to 0.3 at mid-cycle and rises again: at 15 of 60
    /// seconds it is 1 - 0.7 × 15 / 30 = 0.65. The extra first step adds 0.01 seconds, which the
    /// tolerance absorbs and which brings the last case from 59.99 to the full 60.
    /// </summary>
    [Theory]
    [InlineData(0.0, 1f, 0f)]
    [InlineData(15.0, 0.65f, 0.25f)]
    [InlineData(30.0, 0.3f, 0.5f)]
    [InlineData(45.0, 0.65f, 0.75f)]
    [InlineData(59.99, 1f, 1f)]
    public void The_light_dims_to_night_at_mid_cycle_and_brightens_back_by_its_end(double seconds, float intensity, float timeOfDay)
    {
        using var rig = new Rig();
        rig.Scene.Step();
        rig.Scene.RunFor(seconds);
        Assert.Equal(intensity, rig.Light.Intensity, 2e-3f);
        Assert.Equal(timeOfDay, rig.TimeOfDay.Value, 2e-3f);
    }

    /// <summary>
    /// The rule is called directly, with day 1, night 0.3 and a cycle of 60, so no frame timing
    /// enters. At 7.5 seconds a quarter of the fall is done: 1 - 0.7 / 4 = 0.825.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(15f, 0.65f)]
    [InlineData(30f, 0.3f)]
    [InlineData(45f, 0.65f)]
    [InlineData(60f, 1f)]
    [InlineData(7.5f, 0.825f)]
    public void The_intensity_rule_at_the_quarters_of_a_default_day(float seconds, float expected) =>
        Assert.Equal(expected, DayNightCycle.IntensityAt(seconds, 1f, 0.3f, 60f), 1e-5f);

    [Fact]
    public void The_frame_that_ends_a_cycle_publishes_past_one_then_the_next_cycle_starts_over()
    {
        // frames of a quarter of a one-second cycle
        using var rig = new Rig(0.25f, 1f);
        rig.Scene.Step(); // starts; its first step already counts
        var published = new List<float> { rig.TimeOfDay.Value };
        for (int i = 0; i < 5; i++)
        {
            rig.Scene.Step();
            published.Add(rig.TimeOfDay.Value);
        }

        // The timer is not cut at the end of the cycle: 1.25 is published first, then the 0.25
        // left over is carried on, and the next frame gives 0.25 + 0.25 = 0.5. Quarters are exact
        // in binary, so the values can be compared without a tolerance.
        Assert.Equal([0.25f, 0.5f, 0.75f, 1f, 1.25f, 0.5f], published);
        Assert.Equal(0.5f, rig.Cycle.lerpTimer, 1e-5f);
    }

    [Fact]
    public void Nothing_changes_between_rounds_and_a_death_brings_the_day_back_at_once()
    {
        using var rig = new Rig();
        rig.Scene.Step();
        rig.Scene.RunFor(20);
        float dusk = rig.Light.Intensity;
        float time = rig.TimeOfDay.Value;

        // what the craft's death calls
        rig.Cycle.ResetDay();
        // The reset puts back the light and the timer but leaves the published time alone, so
        // readers of that variable still see the old value for now.
        Assert.Equal(1f, rig.Light.Intensity);
        Assert.Equal(0f, rig.Cycle.lerpTimer);
        Assert.Equal(time, rig.TimeOfDay.Value); // until the next round's first frame

        rig.GameStarted.Value = false;
        rig.Scene.RunFor(10);
        // Ten seconds pass with the flag off, and neither the light nor the published time moves.
        Assert.Equal((1f, time), (rig.Light.Intensity, rig.TimeOfDay.Value));

        rig.GameStarted.Value = true;
        rig.Scene.Step();
        // The timer restarted from zero, so one frame of 0.01 seconds in a cycle of 60 is all that
        // is published.
        Assert.Equal(0.01f / 60f, rig.TimeOfDay.Value, 1e-6f);
        // Guards the test itself: after 20 seconds the light should be near 0.53, so the reset had
        // something to undo.
        Assert.True(dusk < 0.6f, "it was getting dark: " + dusk);
    }

    [Fact]
    public void A_cycle_of_no_length_is_logged_and_the_default_day_is_used()
    {
        using var rig = new Rig(cycle: 0f);
        rig.Scene.Step();
        rig.Scene.RunFor(30);
        // The fallback is written into the component's own field, and 30 seconds is then the
        // middle of the day, where the light is at its darkest.
        Assert.Equal(60f, rig.Cycle.cycleDuration);
        Assert.Equal(0.3f, rig.Light.Intensity, 2e-3f);
        Assert.Contains(rig.Scene.LogSink.Errors, e => e.StartsWith("DayNightCycle/Start: ", StringComparison.Ordinal));
    }

    [Fact]
    public void In_the_game_a_round_reaches_night_waits_while_paused_and_the_craft_s_death_is_daylight_again()
    {
        using var game = new GameSceneFixture();
        game.Step();
        Light2D light = game.App.Engine.Find("Global Light")!.GetComponent<Light2D>()!;
        var timeOfDay = GameAssets.Get<SharedVariable<float>>(game.App.Assets, GameAssets.TimeOfDay);

        game.GameManager.PlayButtonPressed();
        game.Host.RunFor(WorldContent.DayLength / 2f);
        Assert.Equal(WorldContent.NightIntensity, light.Intensity, 0.01f);
        Assert.Equal(0.5f, timeOfDay.Value, 0.01f);

        // The same call pauses and resumes, so the second one below lets the round go on.
        game.Ui.Pause();
        game.Host.RunFor(10);
        Assert.Equal(0.5f, timeOfDay.Value, 0.01f);
        game.Ui.Pause();

        // the round ends when the craft's death has run its course
        game.Player.Die();
        // The craft's object goes inactive when its death is over; five seconds is the limit for
        // that, after which the test fails.
        Assert.True(game.Host.RunUntil(() => !game.Player.GameObject.ActiveSelf, 5.0), "the round did not end");
        // Compared without a tolerance, because the reset sets the day value outright and does not
        // fade towards it.
        Assert.Equal(WorldContent.DayIntensity, light.Intensity);
        Assert.Equal(0f, light.GetComponent<DayNightCycle>()!.lerpTimer);
        Assert.Empty(game.LogSink.Errors);
    }
}
