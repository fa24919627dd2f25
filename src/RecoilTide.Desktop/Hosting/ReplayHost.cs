using System.Globalization;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Replays;

namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// The host's side of replays, called just before every engine update by the window and the headless run:
/// a run being recorded notes the frame's input (and, when the pause screen asked, first keeps the replay
/// so far in the data folder's "replays"); a replay being played puts its recorded input in place and
/// says how long the frame is.
/// </summary>
internal sealed class ReplayHost(GameApp app)
{
    private readonly ReplayRecorder? recorder = app.Options.Recorder;
    private readonly ReplayPlayer? player = app.Options.Player;
    private readonly SharedVariable<bool>? inRound = app.Assets.Find<SharedVariable<bool>>(GameAssets.GameStarted);

    /// <summary>True when a replay is played and its last frame has run.</summary>
    public bool Finished => player is { Finished: true };

    public bool Playing => player is not null;

    /// <summary>The length the coming frame runs for: <paramref name="deltaTime"/>, or the recorded one in a replay.</summary>
    public float BeforeUpdate(float deltaTime)
    {
        if (player is not null)
        {
            // a "Keep replay" pressed in the run keeps nothing now: the line it showed then is in the replay
            ReferenceManager.instance?.UiManager?.TakeReplayKeepRequest();
            return player.BeginFrame(app.Engine);
        }

        if (ReferenceManager.instance?.UiManager is { } ui && ui.TakeReplayKeepRequest())
        {
            Keep(ui);
        }

        if (recorder is not null)
        {
            if (inRound is not { Value: true })
            {
                recorder.Reserve();
            }

            recorder.BeginFrame(app.Engine, deltaTime);
        }

        return deltaTime;
    }

    /// <summary>The application's pause or resume, raised between frames, goes into the recording.</summary>
    public void Paused(bool paused) => recorder?.Pause(paused);

    private void Keep(UIManager ui)
    {
        if (recorder is null)
        {
            ui.ShowReplayNote("This run records no replay.", kept: false);
            return;
        }

        (string note, bool kept) = Write(recorder);

        // the line is part of what the run showed: a later replay of this session shows it again
        recorder.KeepNote(kept, note);
        ui.ShowReplayNote(note, kept);
    }

    private (string Note, bool Kept) Write(ReplayRecorder recorder)
    {
        string folder = Path.Combine(app.Options.DataDirectory, StartingFiles.ReplaysFolder);
        string stamp = DateTime.Now.ToString("yyyy-MM-dd_HH-mm-ss", CultureInfo.InvariantCulture);
        string name = stamp + ReplayFile.Extension;
        for (int i = 2; File.Exists(Path.Combine(folder, name)) || Directory.Exists(Path.Combine(folder, name)); i++)
        {
            name = stamp + "-" + i.ToString(CultureInfo.InvariantCulture) + ReplayFile.Extension;
        }

        string path = Path.Combine(folder, name);
        string? problem = ReplayFile.Save(path, recorder.Snapshot());
        if (problem is null)
        {
            // the state it ends in, for anyone who wants to check a playback against it
            Log.Info("ReplayHost/Keep", "Kept the replay of " + recorder.FramesRecorded.ToString(CultureInfo.InvariantCulture) + " frames in " + path +
                "; it ends in the state " + app.Report.DigestState(app.Engine).Hex);
            return ("Replay kept: " + StartingFiles.ReplaysFolder + "/" + name, true);
        }

        Log.Error("ReplayHost/Keep", "Cannot keep the replay in " + path + ": " + problem);
        return ("The replay could not be kept: " + problem, false);
    }
}
