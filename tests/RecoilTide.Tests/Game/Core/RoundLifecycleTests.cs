/*
 * Follows a round through the real scene on a headless host: start in the menu, play, pause,
 * death, and the saves along the way. The fixture writes to its own temp folder, and tests compare
 * the save in memory with the file on disk to tell a changed value from a written one. Registry,
 * save data and the cloud save event are static, so several tests reload the scene or add a second
 * registry to check what is left behind.
 */
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Core;

/// <summary>
/// The shared collection keeps these tests from running at the same time as others that use the
/// same static registry and save data.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class RoundLifecycleTests
{
    [Fact]
    public void The_scene_starts_in_the_menu_with_the_save_loaded_first()
    {
        // The file is written in the callback because the fixture starts the app straight after
        // it, inside its constructor.
        using var scene = new GameSceneFixture(path =>
        {
            var saved = new BinaryDataContainer();
            saved.IncrementPlaytime(7);
            File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(saved));
        });
        scene.GameStarted.Value = true; // left over from an earlier scene: the start clears it

        scene.Step();

        Assert.Equal(7, SaveData.saveGame.playtime);
        Assert.Same(scene.GameManager.GameObject, scene.App.Engine.Objects[0]);
        Assert.False(scene.GameStarted.Value);
        Assert.Equal((0, GameManager.TargetFrameRate), (scene.App.Engine.Time.VSyncCount, scene.App.Engine.Time.TargetFrameRate));
        Assert.False(scene.Player.GameObject.ActiveSelf);
        Assert.False(scene.Ui.isPaused);
        Assert.Equal(0, scene.Registry.CurrencyManager!.ownedCurrency);
        Assert.Empty(scene.LogSink.Errors);
    }

    [Fact]
    public void A_second_registry_logs_once_removes_its_object_and_the_first_stays()
    {
        using var scene = new GameSceneFixture();
        ReferenceManager first = scene.Registry;

        GameObject extra = scene.App.Engine.CreateObject("Second registry");
        extra.AddComponent<ReferenceManager>();
        scene.Step();

        Assert.Same(first, ReferenceManager.instance);
        Assert.True(extra.IsDestroyed);
        // The whole list is compared, so a second report of the same fault would fail the test
        // too.
        Assert.Equal(["ReferenceManager/Awake: Multiple managers in scene"], scene.LogSink.Errors.ToArray());
    }

    [Fact]
    public void A_reloaded_scene_gets_its_own_registry_without_complaint()
    {
        using var scene = new GameSceneFixture();
        // Kept because scene.Registry reads the static afresh and gives the new registry after the
        // reload.
        ReferenceManager first = scene.Registry;

        scene.Host.ReloadScene();
        scene.Step();

        Assert.NotSame(first, ReferenceManager.instance);
        Assert.False(ReferenceManager.instance!.IsDestroyed);
        // If the old registry still held the static during the reload, the new one would log the
        // "Multiple managers" error.
        Assert.Empty(scene.LogSink.Errors);
    }

    [Fact]
    public void Play_zeroes_the_clock_and_brings_in_the_player_before_the_listeners_run()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        // A stale value other than 0, so that the listener can tell a clock set to zero from one
        // never touched.
        scene.Clock.Value = 12.5f;
        (float Clock, bool Started, bool PlayerActive)? seen = null;
        // The values are copied inside the event, which pins the order: clock, flag and player
        // must be ready before it is raised. If it is never raised, seen stays null and the
        // comparison fails.
        scene.GameManager.OnPlay += () => seen = (scene.Clock.Value, scene.GameStarted.Value, scene.Player.GameObject.ActiveSelf);

        scene.GameManager.PlayButtonPressed();

        Assert.Equal((0f, true, true), seen);
    }

    [Theory]
    [InlineData(RoundState.Menu, 0.0)]
    [InlineData(RoundState.Playing, 1.0)]
    [InlineData(RoundState.Paused, 0.0)]
    public void The_clock_runs_only_in_an_unpaused_round(RoundState state, double expected)
    {
        using var scene = new GameSceneFixture();
        scene.Enter(state);

        scene.Host.RunFor(1.0);

        // Rounded to three decimals, as the clock is a float and one second is reached by adding
        // up frame times.
        Assert.Equal(expected, scene.Clock.Value, 3);
    }

    [Fact]
    public void Each_finished_round_adds_one_playtime_and_writes_the_file_once()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        bool activeDuringDeath = false;
        // Noted during the event, because the craft is inactive by the time PlayRound returns.
        scene.Player.onPlayerDeath += () => activeDuringDeath = scene.Player.GameObject.ActiveSelf;

        scene.PlayRound();
        // The first write finds no earlier file to keep, so there is no backup yet; the second
        // round's write turns the file holding 1 into the backup.
        Assert.Equal((1, (int?)1, (int?)null), (SaveData.saveGame.playtime, scene.FilePlaytime(), scene.FilePlaytime(scene.Folder.BackupPath)));

        scene.PlayRound();

        // a second write within one round would have made the backup 2 as well
        Assert.Equal((2, (int?)2, (int?)1), (SaveData.saveGame.playtime, scene.FilePlaytime(), scene.FilePlaytime(scene.Folder.BackupPath)));
        Assert.True(activeDuringDeath);
        Assert.False(scene.Player.GameObject.ActiveSelf);
        Assert.False(scene.GameStarted.Value);
        Assert.Equal(0f, scene.Clock.Value);
    }

    [Fact]
    public void The_death_of_an_inactive_player_ends_nothing()
    {
        using var scene = new GameSceneFixture();
        scene.Step();

        scene.Player.Die();

        Assert.Equal(0, SaveData.saveGame.playtime);
        // Null means that no save file exists, so the call has not even written an unchanged save.
        Assert.Null(scene.FilePlaytime());
    }

    /// <summary>Sending the application to the background, in each state: the pause it leaves, the pause events and the save.</summary>
    [Theory]
    [InlineData(RoundState.Menu, false, new bool[0])]
    [InlineData(RoundState.Playing, true, new[] { true })]
    [InlineData(RoundState.Paused, true, new bool[0])]
    public void Going_to_the_background_pauses_a_running_round_and_always_saves(RoundState state, bool pausedAfter, bool[] pauseEvents)
    {
        using var scene = new GameSceneFixture();
        scene.Enter(state);

        var events = new List<bool>();
        // Added after Enter, so the pause made there is not counted. Ui.Pause is a toggle, and the
        // Paused row guards against calling it blindly: that would resume the round and report
        // false.
        scene.Ui.onPause += events.Add;
        // An unsaved change made in memory: reading 3 from the file later proves that going to the
        // background wrote it, in the menu as well.
        SaveData.saveGame.IncrementPlaytime(3);

        scene.Host.Pause();
        scene.Step();
        // Coming back does not lift the pause; a round that was running stays paused until the
        // pause is toggled.
        scene.Host.Resume();
        scene.Step();

        Assert.Equal(pausedAfter, scene.Ui.isPaused);
        Assert.Equal(pauseEvents, events.ToArray());
        Assert.Equal(3, scene.FilePlaytime());
    }

    [Theory]
    [InlineData(RoundState.Menu, false, 0)]
    [InlineData(RoundState.Playing, true, 1)]
    [InlineData(RoundState.Paused, true, 0)]
    public void A_better_cloud_save_pauses_a_running_round_only(RoundState state, bool pausedAfter, int pauseEvents)
    {
        using var scene = new GameSceneFixture();
        scene.Enter(state);

        int events = 0;
        scene.Ui.onPause += _ => events++;

        SaveData.RaiseBetterCloudSave();

        // No frame runs after the event, so the UI must react to it within the call itself.
        Assert.Equal((pausedAfter, pauseEvents), (scene.Ui.isPaused, events));
    }

    [Fact]
    public void A_reloaded_scene_leaves_no_listener_of_the_cloud_save_behind()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        UIManager old = scene.Ui;

        scene.Host.ReloadScene();
        scene.Step();
        // Only a running round reacts to the event, so without this neither UI would pause and the
        // test could not tell old from new.
        scene.GameManager.PlayButtonPressed();
        SaveData.RaiseBetterCloudSave();

        Assert.NotSame(old, scene.Ui);
        // An old UI still listening to the static event would be kept alive by it and called after
        // its scene is gone.
        Assert.False(old.isPaused);
        Assert.True(scene.Ui.isPaused);
    }

    [Fact]
    public void Quitting_saves_everything()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.Registry.CurrencyManager!.AddCurrency(250);

        scene.Host.Quit();

        // Read back from disk, since the save in memory would hold the amount whether or not
        // quitting wrote it.
        BinaryDataContainer? onDisk = SaveFormat.TryDecode(File.ReadAllBytes(scene.Folder.SavePath), out _);
        Assert.Equal(250, onDisk!.currencyData!.currentCurrency);
    }

    [Fact]
    public void Pausing_twice_shows_and_hides_the_pause_screen_and_reports_each_change()
    {
        using var scene = new GameSceneFixture();
        GameObject pauseScreen = scene.App.Engine.CreateObject("Pause screen", active: false);
        scene.Ui.pauseScreen = pauseScreen;
        var events = new List<bool>();
        scene.Ui.onPause += events.Add;

        scene.Ui.Pause();
        // Taken between the two calls, because the second one hides the screen again.
        bool shownWhilePaused = pauseScreen.ActiveSelf;
        scene.Ui.Pause();

        Assert.Equal([true, false], events.ToArray());
        Assert.True(shownWhilePaused);
        Assert.False(pauseScreen.ActiveSelf);
        Assert.False(scene.Ui.isPaused);
    }

    [Fact]
    public void A_failing_death_listener_does_not_keep_the_round_from_ending()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.GameManager.PlayButtonPressed();
        // An ordinary event call stops at the first exception, so the second listener runs only if
        // the player calls each listener on its own and catches what it throws.
        scene.Player.onPlayerDeath += () => throw new InvalidOperationException("boom");
        scene.Player.onPlayerDeath += () => SaveData.saveGame.IncrementPlaytime(10);

        scene.KillCraft();

        // 10 from the second listener and 1 from the round's normal end; 1 would mean the listener
        // was skipped, 10 that the round never finished.
        Assert.Equal(11, SaveData.saveGame.playtime);
        Assert.Contains(scene.LogSink.Errors, e => e.StartsWith("Player/ActualDie: InvalidOperationException: boom", StringComparison.Ordinal));
    }
}
