/*
 * Checks that a host without a window steps the engine in whole frames of one fixed duration, that
 * two seeded games end alike, and that focus and quit events reach components without repeats. The
 * timing and event tests put a small probe or spy component into a TestScene and read what it
 * collected. The repeat test plays the full game scene twice and compares a text made from its
 * final state.
 */
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using RecoilTide.Tests.Game.Core;
using RecoilTide.Tests.Platform.Core;

namespace RecoilTide.Tests.Host;

// the game run sets the process-wide data folder
[Collection(StaticStateCollection.Name)]
public sealed class HeadlessHostTests
{
    /// <summary>
    /// A frame lasts 1/300 s, so 2.0 s gives 600 frames; 0.001 s is only 0.3 of a frame and still
    /// steps one.
    /// </summary>
    [Theory]
    [InlineData(2.0, 600)]
    [InlineData(0.5, 150)]
    [InlineData(0.001, 1)]
    public void Running_for_some_seconds_steps_whole_frames_of_exactly_the_frame_duration(double seconds, int frames)
    {
        using var scene = new TestScene();
        // Equal durations collapse into one entry, so a single uneven frame among the 600 would
        // show as a second.
        var durations = new HashSet<float>();
        scene.Create().AddComponent(new FrameProbe(durations));

        int stepped = scene.Host.RunFor(seconds);

        Assert.Equal(frames, stepped);
        Assert.Equal(frames, scene.Engine.Time.FrameCount);
        Assert.Equal([HeadlessHost.DefaultFrameDuration], durations);
        Assert.Equal(frames * (double)HeadlessHost.DefaultFrameDuration, scene.Engine.Time.Time, 1e-9);
    }

    [Fact]
    public void Running_until_a_condition_stops_when_it_holds_or_when_the_time_is_up()
    {
        using var scene = new TestScene();

        Assert.True(scene.Host.RunUntil(() => scene.Engine.Time.FrameCount == 30, 1.0));
        Assert.Equal(30, scene.Engine.Time.FrameCount);
        // Adds 0.1 s, or 30 frames, to the 30 already run; the range below leaves room for one
        // more from rounding.
        Assert.False(scene.Host.RunUntil(() => false, 0.1));
        Assert.InRange(scene.Engine.Time.FrameCount, 60, 61);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_frame_duration_that_is_not_positive_is_refused(float duration)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new HeadlessHost(new Engine(), duration));
    }

    [Fact]
    public void Two_seeded_runs_of_the_game_repeat_exactly()
    {
        // each run in a fresh fixture, so that no static state of the first reaches the second
        static string Run()
        {
            using var scene = new GameSceneFixture(autoplay: true);
            scene.Host.RunFor(3);
            return scene.App.Report.DigestState(scene.App.Engine).Hex + " " + scene.App.Engine.Time.FrameCount + " " + scene.App.Engine.Random.NextUInt();
        }

        Assert.Equal(Run(), Run());
    }

    [Fact]
    public void The_window_pauses_on_losing_focus_resumes_on_regaining_it_and_quits_once()
    {
        using var scene = new TestScene();
        var journal = new List<string>();
        scene.Create().AddComponent(new SpyComponent(journal, "c"));
        var events = new ApplicationEvents(scene.Engine);
        // Drops what the spy wrote while being added, leaving only focus and quit calls to
        // compare.
        journal.Clear();

        events.SetFocus(true);
        events.SetFocus(false);
        events.SetFocus(false);
        events.SetFocus(true);
        events.SetFocus(false);
        events.Quit();
        events.Quit();
        events.SetFocus(true);

        Assert.Equal(
        [
            "c.OnApplicationPause(true)", "c.OnApplicationPause(false)", "c.OnApplicationPause(true)", "c.OnApplicationQuit",
        ], journal);
        Assert.True(events.QuitRaised);
    }

    private sealed class FrameProbe(HashSet<float> durations) : Component
    {
        protected internal override void Update() => durations.Add(Time.DeltaTime);
    }
}
