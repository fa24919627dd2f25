using RecoilTide.Persistence;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Persistence;

/// <summary>A save that cannot be written is never reported as a success: the previous file stays, the
/// failure is counted and named, the player sees it, and the next save point tries again.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class SaveFailureTests
{
    /// <summary>Ways the write fails for real: the temporary file's name taken by a folder (as a full
    /// disk fails the write of the temporary file), and the save's own name taken by a folder.</summary>
    public static TheoryData<string> Blockers => new() { SaveData.SaveFileName + ".tmp", SaveData.SaveFileName };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_failed_save_keeps_the_previous_file_is_counted_and_named_and_the_next_save_tries_again(string blocked)
    {
        using var folder = new SaveFolder();
        bool saveBlocked = blocked == SaveData.SaveFileName;
        SaveData.saveGame = SaveSamples.Full();
        byte[]? before = null;
        if (!saveBlocked)
        {
            SaveData.SaveGame();
            before = File.ReadAllBytes(folder.SavePath);
        }

        string blocker = Path.Combine(folder.Path, blocked);
        Directory.CreateDirectory(blocker);
        SaveData.saveGame.IncrementPlaytime(1);
        SaveData.SaveGame();
        SaveData.SaveGame();

        Assert.Equal(2, SaveData.SaveFailures);
        Assert.NotNull(SaveData.LastSaveFailure);
        Assert.Contains(folder.SavePath, SaveData.LastSaveFailure);
        Assert.Contains(folder.LogSink.Errors, l => l.StartsWith("SaveData/SaveGame: Cannot write " + folder.SavePath, StringComparison.Ordinal));
        if (before is not null)
        {
            Assert.Equal(before, File.ReadAllBytes(folder.SavePath));
        }

        Directory.Delete(blocker);
        SaveData.SaveGame();

        Assert.Null(SaveData.LastSaveFailure);
        Assert.Equal(2, SaveData.SaveFailures);
        Assert.Equal(43, SaveFormat.TryDecode(File.ReadAllBytes(folder.SavePath), out _)?.playtime);
    }

    [Fact]
    public void The_banner_shows_over_the_game_while_the_latest_save_failed_and_goes_once_one_succeeds()
    {
        using var game = new GameSceneFixture();
        game.Step();
        SaveFailureNotice notice = game.App.Engine.FindComponent<SaveFailureNotice>() ?? throw new InvalidOperationException("no notice in the scene");
        Assert.False(notice.IsShown);

        string blocker = game.Folder.SavePath + ".tmp";
        Directory.CreateDirectory(blocker);
        game.PlayRound();
        game.Step();

        Assert.True(notice.IsShown);
        Assert.Contains(game.Folder.SavePath, notice.detail!.Text);
        Assert.False(notice.panel!.GetComponent<RecoilTide.Platform.UI.Image>()!.RaycastTarget);

        Directory.Delete(blocker);
        game.PlayRound();
        game.Step();

        Assert.False(notice.IsShown);
        Assert.Equal(2, game.FilePlaytime());
    }
}
