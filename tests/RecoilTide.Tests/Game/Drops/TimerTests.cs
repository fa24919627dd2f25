/*
 * Checks the countdown timer, first by hand with explicit time steps and then driven by a
 * component's frame update. The table test turns a short script into ResetTimer, UpdateTimer and
 * EndTimerNoCall calls and compares duration, time left, active flag and number of end calls. The
 * last test lets TimerOwner advance its timer by the scene's frame duration.
 */
using System.Globalization;
using RecoilTide.Drops;
using RecoilTide.Platform;
using Timer = RecoilTide.Drops.Timer;

namespace RecoilTide.Tests.Game.Drops;

public sealed class TimerTests
{
    // Steps: "R<d>" ResetTimer(d), "U<dt>" UpdateTimer by dt, "E" EndTimerNoCall.
    [Theory]
    [InlineData("", 0f, 0f, false, 0)]
    [InlineData("U1", 0f, 0f, false, 0)]
    [InlineData("R1", 1f, 1f, true, 0)]
    [InlineData("R1 U0.25", 1f, 0.75f, true, 0)]
    [InlineData("R1 U0.5 U0.5", 1f, 0f, false, 1)]
    [InlineData("R1 U1.75", 1f, 0f, false, 1)]
    [InlineData("R1 U2 U1 U1", 1f, 0f, false, 1)]
    [InlineData("R1 U0.5 R2 U0.75", 2f, 1.25f, true, 0)]
    [InlineData("R1 U2 R0.5 U0.5", 0.5f, 0f, false, 2)]
    [InlineData("R1 U0.25 E", 1f, 0f, true, 0)]
    [InlineData("R1 U0.25 E U1", 1f, 0f, true, 0)]
    [InlineData("R1 E R1 U1", 1f, 0f, false, 1)]
    // a restart at zero or below counts as already run out: it stays active and never calls
    [InlineData("R0 U1", 0f, 0f, true, 0)]
    [InlineData("R-1 U1", -1f, -1f, true, 0)]
    public void Steps_leave_the_expected_state(string steps, float duration, float left, bool active, int endCalls)
    {
        int calls = 0;
        var timer = new Timer(new GameTime(), () => calls++);

        foreach (string step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // The number follows the letter, so U0.25 gives 0.25, while a bare E gives 0. The
            // invariant culture keeps the decimal point valid under any system language.
            float value = step.Length > 1 ? float.Parse(step.AsSpan(1), CultureInfo.InvariantCulture) : 0f;
            switch (step[0])
            {
                case 'R': timer.ResetTimer(value); break;
                case 'U': timer.UpdateTimer(value); break;
                // Sets the time left to 0 but leaves the timer active; a later advance does not
                // make the end call either.
                case 'E': timer.EndTimerNoCall(); break;
                default: throw new ArgumentException("Unknown step " + step);
            }
        }

        Assert.Equal((duration, left, active, endCalls), (timer.duration, timer.timer, timer.isActive, calls));
    }

    [Fact]
    public void An_end_action_can_restart_its_own_timer_and_left_over_time_is_not_carried()
    {
        int calls = 0;
        // Declared before it is built so that the end action can refer to the timer it belongs to.
        Timer? timer = null;
        timer = new Timer(new GameTime(), () =>
        {
            calls++;
            // The timer is already stopped and at zero when the action runs, so a restart made
            // here is not overwritten afterwards.
            Assert.False(timer!.isActive);
            Assert.Equal(0f, timer.timer);
            timer.ResetTimer(0.5f);
        });
        timer.ResetTimer(0.5f);

        // 0.2 s steps: each countdown of 0.5 s takes three steps, the 0.1 s overshoot is dropped
        for (int i = 0; i < 10; i++)
        {
            timer.UpdateTimer(0.2f);
        }

        // The time left goes 0.5, 0.3, 0.1 and then out, so calls come at advances 3, 6 and 9; the
        // tenth leaves 0.3.
        Assert.Equal(3, calls);
        Assert.True(timer.isActive);
        Assert.Equal(0.3f, timer.timer, 5);
    }

    [Fact]
    public void A_timer_without_an_end_action_still_runs_out()
    {
        var timer = new Timer(new GameTime(), null);
        timer.ResetTimer(0.5f);
        timer.UpdateTimer(0.5f);
        Assert.Equal((0f, false), (timer.timer, timer.isActive));
    }

    [Fact]
    public void The_owners_frame_step_counts_down_by_the_frame_duration()
    {
        using var scene = new TestScene(frameDuration: 0.25f);
        TimerOwner owner = scene.Add<TimerOwner>();
        owner.Countdown.ResetTimer(1f);

        // Three frames of 0.25 s leave 0.25 of 1 s; quarters are exact in binary, so no tolerance
        // is needed.
        scene.Step(3);
        Assert.Equal((0.25f, true, 0), (owner.Countdown.timer, owner.Countdown.isActive, owner.Ends));

        scene.Step(1);
        Assert.Equal((0f, false, 1), (owner.Countdown.timer, owner.Countdown.isActive, owner.Ends));
    }

    private sealed class TimerOwner : Component
    {
        public Timer Countdown { get; private set; } = null!;

        public int Ends { get; private set; }

        /// <summary>
        /// The timer needs the component's Time, and the test uses Countdown straight after Add, so
        /// it must exist by then.
        /// </summary>
        protected internal override void Awake() => Countdown = new Timer(Time, () => Ends++);

        /// <summary>
        /// Without an argument the timer takes the frame duration from the Time it was built with.
        /// </summary>
        protected internal override void Update() => Countdown.UpdateTimer();
    }
}
