/*
 * Covers replays from recording to playback, and the files and options that are turned down. Many
 * tests start the real executable with --record or --replay and compare exit codes, messages and
 * the stateDigest of the JSON summaries. Others stay in the process and feed ReplayRecorder from a
 * bare engine, take a Snapshot, pass it through ReplayFile and read it back with Decode or
 * ReplayPlayer. The last class plays the real game scene, keeps a replay from its pause screen and
 * hands that file to the executable. When recording, the input and pauses of a frame must be set
 * before BeginFrame takes them down.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using RecoilTide.Core;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Replays;
using RecoilTide.Tests.Game.Persistence;

namespace RecoilTide.Tests.Host;

/// <summary>Recording a run and playing it back with the real executable, and the files a replay refuses.</summary>
public sealed class ReplayTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(120);

    [Fact]
    public void Recorded_runs_replay_to_the_same_state_for_three_seeds_and_guns_and_leave_the_save_alone()
    {
        using var temp = new TempFolder();
        string data = temp.File("data");

        // one data folder for all three, so the later runs start from the progress of the earlier ones
        foreach ((int seed, string gun) in new[] { (3, "Blaster"), (8, "Scattergun"), (21, "Laser") })
        {
            string file = temp.File("run-" + seed + ".rtreplay");
            ProcessResult recorded = app.Run(
                ["--headless", "--autoplay", "--seconds", "25", "--seed", seed.ToString(CultureInfo.InvariantCulture), "--gun", gun, "--data-dir", data, "--record", file],
                Timeout);
            Assert.True(recorded.ExitCode == 0, recorded.ToString());
            JsonElement played = Summary(recorded);
            Assert.True(played.GetProperty("roundsStarted").GetInt32() >= 1, recorded.ToString());

            // Taken after the recording, which may itself write to the folder, so any difference
            // found later comes from the playback.
            Dictionary<string, string> before = Contents(data);
            ProcessResult replayed = app.Run(["--headless", "--replay", file], Timeout);
            Assert.True(replayed.ExitCode == 0, replayed.ToString());
            JsonElement again = Summary(replayed);
            Assert.Equal(played.GetProperty("stateDigest").GetString(), again.GetProperty("stateDigest").GetString());
            Assert.Equal(played.GetProperty("frames").GetInt64(), again.GetProperty("frames").GetInt64());
            Assert.Equal(played.GetProperty("score").GetInt64(), again.GetProperty("score").GetInt64());
            // The replay command names no seed, so this value can only have come from the file.
            Assert.Equal(seed, again.GetProperty("seed").GetInt32());

            // watched, not played: the player's folder is exactly as the recording left it
            Assert.Equal(before, Contents(data));
            // The save that the playback reports lies outside the player's folder.
            Assert.DoesNotContain(data, again.GetProperty("saveFile").GetString()!, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_replay_from_another_version_and_a_damaged_one_are_refused_in_one_line_before_anything_plays()
    {
        using var temp = new TempFolder();
        string file = temp.File("run.rtreplay");
        ProcessResult recorded = app.Run(["--headless", "--autoplay", "--seconds", "3", "--seed", "5", "--data-dir", temp.File("data"), "--record", file], Timeout);
        Assert.True(recorded.ExitCode == 0, recorded.ToString());
        byte[] bytes = File.ReadAllBytes(file);

        // Decoding and encoding again changes the version alone and gives a file that is otherwise
        // whole, so the refusal is about the version and not about damage.
        ReplayData data = ReplayFile.Decode(bytes, file);
        string other = temp.File("other.rtreplay");
        File.WriteAllBytes(other, ReplayFile.Encode(new ReplayData
        {
            GameVersion = "0.9.0+0000000",
            Seed = data.Seed,
            Options = data.Options,
            StartingFiles = data.StartingFiles,
            FrameCount = data.FrameCount,
            Stream = data.Stream,
        }));
        AssertRefused(other, "was recorded by Recoil Tide 0.9.0+0000000; this is " + ReplayFile.CurrentVersion);

        string cut = temp.File("cut.rtreplay");
        File.WriteAllBytes(cut, bytes[..(bytes.Length / 2)]);
        AssertRefused(cut, "is damaged or truncated");

        string flipped = temp.File("flipped.rtreplay");
        byte[] changed = (byte[])bytes.Clone();
        // Flips one bit and keeps the length, so the damage cannot be noticed by size.
        changed[changed.Length - 100] ^= 0x10;
        File.WriteAllBytes(flipped, changed);
        AssertRefused(flipped, "is damaged or truncated");

        string huge = temp.File("huge.rtreplay");
        using (var stream = new FileStream(huge, FileMode.Create))
        {
            // Sets the size one byte past the limit without writing any content.
            stream.SetLength(ReplayFile.MaxBytes + 1);
        }

        AssertRefused(huge, "more than a replay can be");
        AssertRefused(temp.Path, "is a folder, not a file");
        AssertRefused(temp.File("missing.rtreplay"), "does not exist");
    }

    [UnixFact]
    public void A_fifo_at_the_replay_name_is_refused_without_being_opened()
    {
        using var temp = new TempFolder();
        string fifo = temp.File("pipe.rtreplay");
        // .NET has no call for making a fifo, so the system's mkfifo does it, and its exit code is
        // checked before the path is used.
        using (var make = System.Diagnostics.Process.Start("mkfifo", [fifo]))
        {
            make.WaitForExit();
            Assert.Equal(0, make.ExitCode);
        }

        // opening it would hang until someone wrote to it
        AssertRefused(fifo, "is not a regular file");
    }

    [Fact]
    public void Truncation_at_any_of_several_offsets_and_any_flipped_byte_of_the_frames_are_refused()
    {
        var recorder = new ReplayRecorder(9, new ReplayOptions { Autoplay = true }, [new StartingFile("settings.json", "{}"u8.ToArray())]);
        using var engine = new TestEngine();
        for (int i = 0; i < 50; i++)
        {
            // The pointer moves with each frame and Cancel is held on every seventh, so the stream
            // under test carries changing input and not just a frame count.
            engine.Input.PointerPosition = new Vector2(i, 2 * i);
            engine.Input.Held = i % 7 == 0 ? InputButtons.Cancel : InputButtons.None;
            recorder.BeginFrame(engine.Engine, 1f / 300f);
            recorder.BotAim(new Vector2(1f, i % 3));
        }

        byte[] bytes = ReplayFile.Encode(recorder.Snapshot());
        ReplayData whole = ReplayFile.Decode(bytes, "run");
        Assert.Equal(50, whole.FrameCount);
        // Foreign content gets a message of its own, while even an empty prefix of a real replay
        // counts as truncated in the loop below.
        Assert.StartsWith("run is not a Recoil Tide replay", Assert.Throws<ReplayFileException>(() => ReplayFile.Decode("PK\u0003\u0004 a zip"u8, "run")).Message);
        // The lengths crowd around both ends of the file, with a third and a half in between; the
        // last one lacks a single byte.
        foreach (int length in new[] { 0, 1, 7, 8, 9, 10, 11, 30, bytes.Length / 3, bytes.Length / 2, bytes.Length - 33, bytes.Length - 32, bytes.Length - 1 })
        {
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(bytes.AsSpan(0, length), "run"));
            Assert.StartsWith("run is damaged or truncated", e.Message);
        }

        // Samples every thirteenth byte from offset 8 on. Each turn starts from a fresh clone, so
        // exactly one bit is wrong at a time.
        for (int at = 8; at < bytes.Length; at += 13)
        {
            byte[] changed = (byte[])bytes.Clone();
            changed[at] ^= 0x01;
            var e = Assert.Throws<ReplayFileException>(() => ReplayFile.Decode(changed, "run"));
            Assert.StartsWith("run is damaged or truncated", e.Message);
        }
    }

    [Fact]
    public void A_chunk_made_ahead_between_rounds_takes_the_streams_growth_out_of_the_round_and_changes_no_byte()
    {
        // Both recorders get the same frames, and only the second is told to reserve, so a
        // difference in allocation comes from that call and the streams must still be equal.
        var plain = new ReplayRecorder(3, new ReplayOptions(), []);
        var ahead = new ReplayRecorder(3, new ReplayOptions(), []);
        using var recording = new TestEngine();

        // a pointer moving every frame: past the first chunk, not past the second
        void Frame(ReplayRecorder recorder, int i)
        {
            // The remainders change from each frame to the next, so the pointer never rests and
            // the stream keeps growing.
            recording.Input.PointerPosition = new Vector2(i % 977, i % 613);
            recorder.BeginFrame(recording.Engine, 1f / 300f);
        }

        const int Frames = 120_000;
        // The first frame is recorded outside the measured loop, which keeps the cost of starting
        // a recorder out of both sums.
        Frame(plain, 0);
        Frame(ahead, 0);
        ahead.Reserve();
        long plainBytes = 0, aheadBytes = 0;
        for (int i = 1; i < Frames; i++)
        {
            // Three readings of this thread's allocation counter enclose the two recorders in
            // turn: the first gap belongs to the plain one, the second to the one that reserved.
            long before = GC.GetAllocatedBytesForCurrentThread();
            Frame(plain, i);
            long between = GC.GetAllocatedBytesForCurrentThread();
            Frame(ahead, i);
            plainBytes += between - before;
            aheadBytes += GC.GetAllocatedBytesForCurrentThread() - between;
        }

        ReplayData a = plain.Snapshot(), b = ahead.Snapshot();
        // Proves that the run was long enough to mean something: the stream outgrew one chunk and
        // still fits in two.
        Assert.InRange(a.Stream.Length, ReplayRecorder.ChunkBytes + 1, 2 * ReplayRecorder.ChunkBytes);
        Assert.True(plainBytes >= ReplayRecorder.ChunkBytes, plainBytes + " bytes: the plain recorder makes its next chunk as it fills");
        // Half a chunk leaves room for small allocations but not for a new chunk, which would push
        // the sum over the limit.
        Assert.True(aheadBytes < ReplayRecorder.ChunkBytes / 2, aheadBytes + " bytes recording into the chunk made ahead");
        Assert.Equal(a.FrameCount, b.FrameCount);
        Assert.Equal(a.Stream, b.Stream);
    }

    [Fact]
    public void Every_part_of_the_input_the_typing_and_the_pauses_play_back_in_their_frames()
    {
        // Writes down a line of text for each frame as it is recorded and again as it is played,
        // then compares the two lists. A value that is lost, or that arrives a frame early or
        // late, changes at least one line.
        var recorder = new ReplayRecorder(1, new ReplayOptions(), []);
        using var recording = new TestEngine();
        var frames = new List<string>();
        for (int i = 0; i < 40; i++)
        {
            InputState input = recording.Input;
            // Whole-number division holds the pointer still for four frames at a time, so
            // unchanged input is played back as well as moves.
            input.PointerPosition = new Vector2(i / 4, 3f);
            input.PointerInView = i % 9 != 0;
            input.PrimaryDown = i is > 5 and < 12;
            input.TextEntry = i > 30;
            input.Held = i % 5 == 0 ? InputButtons.Submit | InputButtons.Up : InputButtons.None;
            input.RightStick = new Vector2(i % 3 * 0.4f, -0.5f);
            input.DirectionKeys = i > 20 ? new Vector2(-1f, 0f) : Vector2.Zero;
            input.BindingCapture = i is > 35 and < 39;
            // The key on frame 37 and the pad button on frame 38 both fall within the binding
            // capture of frames 36 to 38.
            input.PressedKey = i == 37 ? InputKey.Tab : InputKey.None;
            input.PressedPadButton = i == 38 ? PadButton.Y : PadButton.None;
            recording.Engine.Screen.Width = i < 10 ? 1280 : 1920;
            recording.Engine.Screen.Height = 720;
            if (i == 33)
            {
                // Typed while text entry is on, with a letter outside ASCII and a backspace, so
                // that neither may be lost on the way through the file.
                input.Type("né\b");
            }

            if (i is 14 or 17)
            {
                // Pauses on frame 14 and resumes on 17. The call comes before BeginFrame, which
                // ties the pause to the frame about to be recorded.
                recorder.Pause(i == 14);
            }

            // The duration changes at frame 25, so the player has to give back each frame's own
            // and not one for the whole run.
            float dt = i < 25 ? 1f / 300f : 1f / 60f;
            frames.Add(Describe(recording.Engine, dt, i is 14 or 17 ? (i == 14).ToString() : ""));
            recorder.BeginFrame(recording.Engine, dt);
            // Clears the text after it was described and recorded; otherwise what was typed on
            // frame 33 would show up in the later frames too.
            recording.Input.ClearTyped();
        }

        var player = new ReplayPlayer(ReplayFile.Decode(ReplayFile.Encode(recorder.Snapshot()), "run"));
        using var playing = new TestEngine();
        var played = new List<string>();
        while (!player.Finished)
        {
            string pause = "";
            // The callback runs within BeginFrame, so the pause is known by the time the frame is
            // described.
            float dt = player.BeginFrame(playing.Engine, paused => pause = paused.ToString());
            played.Add(Describe(playing.Engine, dt, pause));
        }

        Assert.Equal(frames, played);

        static string Describe(Engine engine, float dt, string pause)
        {
            InputState s = engine.GetSystem<InputSystem>().State;
            return string.Join(" ", dt, engine.Screen.Width, engine.Screen.Height, s.PointerPosition, s.PointerInView, s.PrimaryDown, s.TextEntry,
                s.Held, s.RightStick, s.DirectionKeys, s.BindingCapture, s.PressedKey, s.PressedPadButton, new string(s.Typed), pause);
        }
    }

    /// <summary>
    /// The test creates none of the files named here. Exit code 2 marks a usage error, unlike the 1
    /// of a replay that was read and refused, and the empty output shows that no run was summed up.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--replay", "x.rtreplay", "--seed", "4" }, "takes no --seed")]
    [InlineData(new[] { "--replay", "x.rtreplay", "--gun", "Laser" }, "takes no --gun")]
    [InlineData(new[] { "--replay", "x.rtreplay", "--record", "y.rtreplay" }, "takes no --record")]
    [InlineData(new[] { "--replay", "x.rtreplay", "--data-dir", "d" }, "takes no --data-dir")]
    [InlineData(new[] { "--record", " " }, "--record needs the name of the replay file")]
    [InlineData(new[] { "--record", "y.rtreplay", "--uncapped" }, "--record records the game")]
    public void Options_that_would_change_a_replayed_run_are_usage_errors(string[] args, string message)
    {
        ProcessResult run = app.Run(["--headless", .. args], Timeout);
        Assert.True(run.ExitCode == 2, run.ToString());
        Assert.Contains(message, run.Error);
        Assert.Empty(run.OutputLines);
    }

    [UnixFact]
    public void A_run_ended_by_a_quit_signal_still_writes_its_replay_and_it_plays_to_the_same_state()
    {
        using var temp = new TempFolder();
        string file = temp.File("stopped.rtreplay");
        // Asks for an hour of game time, so that the run is still going when the signal comes.
        ProcessResult run = app.Run(
            ["--headless", "--autoplay", "--seconds", "3600", "--seed", "12", "--data-dir", temp.File("data"), "--record", file],
            Timeout,
            whileRunning: (process, waitForError) =>
            {
                // Waits for the log line of the running game, because a signal sent during startup
                // would not test a run that is being recorded. The pause after it lets some frames
                // go by.
                Assert.True(waitForError("HeadlessRunner/Run: Running"), "the run never started");
                Thread.Sleep(1500);
                // Sends TERM through the kill command because Process.Kill would send a signal
                // that a process cannot handle, leaving it no chance to write the replay.
                using var kill = System.Diagnostics.Process.Start("kill", ["-TERM", process.Id.ToString(CultureInfo.InvariantCulture)]);
                kill.WaitForExit();
            });
        Assert.True(run.ExitCode == 0, run.ToString());
        JsonElement played = Summary(run);
        // The full hour would be 1,080,000 frames; fewer proves that the signal ended the run, and
        // at least one that it had begun.
        Assert.InRange(played.GetProperty("frames").GetInt64(), 1, 3600L * 300 - 1);

        ProcessResult replayed = app.Run(["--headless", "--replay", file], Timeout);
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        JsonElement again = Summary(replayed);
        Assert.Equal(played.GetProperty("frames").GetInt64(), again.GetProperty("frames").GetInt64());
        Assert.Equal(played.GetProperty("stateDigest").GetString(), again.GetProperty("stateDigest").GetString());
    }

    /// <summary>
    /// No summary is printed, which shows that the bad path is reported instead of being found out
    /// once a run has been played.
    /// </summary>
    [Fact]
    public void A_record_path_that_is_a_folder_fails_before_the_run()
    {
        using var temp = new TempFolder();
        ProcessResult run = app.Run(["--headless", "--seconds", "1", "--data-dir", temp.File("data"), "--record", temp.Path], Timeout);
        Assert.True(run.ExitCode == 1, run.ToString());
        Assert.Contains("cannot record the replay", run.Error);
        Assert.Empty(run.OutputLines);
    }

    /// <summary>
    /// Demands exit code 1, a single error line holding the reason, and nothing on standard output;
    /// a stack trace or a second message would fail it.
    /// </summary>
    private void AssertRefused(string file, string reason)
    {
        ProcessResult run = app.Run(["--headless", "--replay", file], Timeout);
        Assert.True(run.ExitCode == 1, run.ToString());
        string line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("Recoil Tide cannot play the replay: ", line);
        Assert.Contains(reason, line);
        Assert.Empty(run.OutputLines);
    }

    private static JsonElement Summary(ProcessResult run)
    {
        using JsonDocument json = JsonDocument.Parse(Assert.Single(run.OutputLines));
        // The clone outlives the document, which is disposed on return and would take its elements
        // with it.
        return json.RootElement.Clone();
    }

    /// <summary>
    /// Maps each file's relative path to the hash of its content, so two equal maps mean that no
    /// file was added, removed or changed. Lock files are left out.
    /// </summary>
    private static Dictionary<string, string> Contents(string folder) =>
        Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories)
            .Where(f => !f.EndsWith(".lock", StringComparison.Ordinal))
            .ToDictionary(f => Path.GetRelativePath(folder, f), f => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(f))));

    /// <summary>An engine with nothing in it, for feeding the recorder.</summary>
    private sealed class TestEngine : IDisposable
    {
        public Engine Engine { get; } = new(1);

        public InputState Input => Engine.GetSystem<InputSystem>().State;

        public void Dispose()
        {
        }
    }
}

/// <summary>The pause screen's "Keep replay" on the real game scene, played back by the real executable.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class KeptReplayTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    [Fact]
    public void A_replay_kept_from_the_pause_screen_plays_back_to_the_state_it_was_kept_in()
    {
        using var folder = new SaveFolder();
        // The starting files are captured before the game starts and can write to the folder. Seed
        // and autoplay options repeat those given to the game below, as a playback is set up from
        // the recorder's copy.
        var recorder = new ReplayRecorder(7, new ReplayOptions { Autoplay = true, AutoplayShops = true }, StartingFiles.Capture(folder.Path));
        var game = new GameApp(new GameOptions { DataDirectory = folder.Path, Seed = 7, Autoplay = true, AutoplayShops = true, Recorder = recorder });
        game.Start();
        var host = new HeadlessHost(game.Engine);
        var replays = new ReplayHost(game);
        InputState input = game.Engine.GetSystem<InputSystem>().State;
        void Step(int frames = 1)
        {
            for (int i = 0; i < frames; i++)
            {
                // BeforeUpdate comes first in each frame and returns the duration that the host
                // must then step with.
                host.FrameDuration = replays.BeforeUpdate(HeadlessHost.DefaultFrameDuration);
                host.Step();
            }
        }

        void Click(Transform parent, string name)
        {
            Button button = parent.Find(name)!.GameObject.GetComponent<Button>()!;
            Vector2 at = button.RectTransform.ScreenRect.Center;
            // A click takes two frames, one with the pointer down and one with it released over
            // the same spot, so the game sees both edges.
            input.SetPointer(at, down: true);
            Step();
            input.SetPointer(at, down: false);
            Step();
        }

        // the bot plays a while, then a player pauses and keeps the replay
        Step(300 * 6);
        UIManager ui = ReferenceManager.instance!.UiManager!;
        // Six seconds of play are 1800 frames; the round must still be running for the pause
        // button to mean anything.
        Assert.True(ReferenceManager.instance.GameManager!.IsRoundRunning);
        Click(ui.inGameCanvas!.Transform, "PauseButton");
        Assert.True(ui.isPaused);
        Transform card = ui.pauseScreen!.Transform.Find("Card")!;

        // first where it cannot be written: the screen says why, and nothing is lost
        string replayFolder = Path.Combine(folder.Path, StartingFiles.ReplaysFolder);
        // A plain file under the folder's name makes it impossible to create the folder; deleting
        // it afterwards clears the way for the second try.
        File.WriteAllText(replayFolder, "in the way");
        Click(card, "KeepReplayButton");
        Step();
        Assert.StartsWith("The replay could not be kept: ", ui.replayNote!.Text);
        Assert.True(ui.replayNote.GameObject.ActiveSelf);
        File.Delete(replayFolder);

        Step(30);
        Click(card, "KeepReplayButton");
        // Taken straight after the click and before another frame is stepped, since this is the
        // state in which the playback has to end.
        string digest = game.Report.DigestState(game.Engine).Hex;
        Step();
        Assert.StartsWith("Replay kept: replays/", ui.replayNote.Text);
        Assert.True(ui.replayNote.GameObject.ActiveSelf);
        // Exactly one file also shows that the failed first try left no replay behind.
        string kept = Assert.Single(Directory.GetFiles(replayFolder, "*" + ReplayFile.Extension));

        ProcessResult replayed = app.Run(["--headless", "--replay", kept], TimeSpan.FromSeconds(60));
        Assert.True(replayed.ExitCode == 0, replayed.ToString());
        using JsonDocument json = JsonDocument.Parse(Assert.Single(replayed.OutputLines));
        Assert.Equal(digest, json.RootElement.GetProperty("stateDigest").GetString());
    }
}
