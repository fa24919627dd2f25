/*
 * Plays one scenario over two kinds of store, a shared folder and an S3 server, to check that
 * progress made on one machine reaches another. Each entry point supplies only the store's address
 * and, for S3, the endpoint and the key file. The shared scenario runs Ann and Bo on machine A,
 * then Cy and Ann on machine B, one after the other. It ends by taking Ann's cloud save on B and
 * reading the combined leaderboard.
 */
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Services;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

/// <summary>Two data folders pointed at one store behave like two machines of one player.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TwoMachinesTests
{
    [Fact]
    public void Through_a_shared_folder_the_further_save_is_offered_and_the_board_shows_both_machines() =>
        TwoMachines(temp => "file://" + temp.File("shared"), endpoint: null);

    [S3ServerFact]
    public void Through_the_S3_server_the_further_save_is_offered_and_the_board_shows_both_machines()
    {
        using S3Server server = S3Server.Start();
        // The callback runs once the temporary folder exists, and writes the key file there before
        // any machine is started.
        TwoMachines(temp =>
        {
            File.WriteAllText(temp.File("keys.ini"), "[default]\naws_access_key_id = " + S3Server.AccessKey + "\naws_secret_access_key = " + S3Server.SecretKey + "\n");
            return "s3://" + S3Server.Bucket;
        }, server.Endpoint.AbsoluteUri);
    }

    /// <summary>
    /// The store is passed as a function because its address depends on the temporary folder
    /// created here. A null endpoint means that no credentials are needed, so no settings file is
    /// written.
    /// </summary>
    private static void TwoMachines(Func<TempFolder, string> store, string? endpoint)
    {
        using var temp = new TempFolder();
        string url = store(temp);
        string a = temp.File("machine-a"), b = temp.File("machine-b");
        foreach (string folder in new[] { a, b })
        {
            Directory.CreateDirectory(folder);
            if (endpoint is not null)
            {
                File.WriteAllText(Path.Combine(folder, ServicesConfiguration.FileName), "{\"credentialsFile\":\"" + temp.File("keys.ini") + "\"}");
            }
        }

        // machine A: Ann plays two rounds, then Bo one
        int annCurrency;
        using (var ann = new Machine(a, "Ann", url, endpoint))
        {
            Assert.True(ann.Services.IsSignedIn);
            ann.PlayRound();
            ann.PlayRound();
            // Kept in a local because the value is compared on machine B, long after this machine
            // and its registry are gone.
            annCurrency = ann.Registry.CurrencyManager!.ownedCurrency;
            Assert.Empty(ann.LogSink.Errors);
        }

        using (var bo = new Machine(a, "Bo", url, endpoint))
        {
            bo.PlayRound(3.0);
        }

        // machine B: Cy plays one round, then Ann signs in there
        using (var cy = new Machine(b, "Cy", url, endpoint))
        {
            cy.PlayRound(1.0);
        }

        using var annOnB = new Machine(b, "Ann", url, endpoint);
        // Ann has not played on B, so the two rounds she uploaded from A are ahead of what B holds
        // for her.
        Assert.True(annOnB.Dialog.GameObject.ActiveSelf, "the further-along save is offered");
        Assert.Equal("Gears Earned: " + annCurrency, annOnB.Dialog.cloudCurrencyText!.Text);
        // Taking the cloud save loads the scene again and builds a new registry. The old one is
        // kept to prove that, and everything after must be read through annOnB.Registry again.
        ReferenceManager before = annOnB.Registry;
        annOnB.Dialog.UseCloudSave();
        annOnB.Host.RunFor(1.0);
        annOnB.Settle();

        Assert.NotSame(before, annOnB.Registry);
        Assert.Equal(annCurrency, annOnB.Registry.CurrencyManager!.ownedCurrency);
        // Playtime goes up by one with each round, so Ann's two rounds on A read as 2 here.
        Assert.Equal(2, SaveData.saveGame.playtime);
        Assert.False(annOnB.Dialog.GameObject.ActiveSelf, "the same copy is not offered twice");

        // the board: both machines' profiles, each at its best, Ann's own row marked
        IReadOnlyList<LeaderboardEntry> board = annOnB.Services.Leaderboard(annOnB.App.ServiceSettings.leaderboardId);
        // Sorting the names checks only who is on the board; the order of the rows, best score
        // first, is checked separately below.
        Assert.Equal(["Ann", "Bo", "Cy"], board.Select(e => e.Name).Order());
        Assert.True(board.Single(e => e.Name == "Ann").IsSignedIn);
        Assert.All(board, e => Assert.True(e.Score > 0, e.Name));
        Assert.Equal(board.Select(e => e.Score).OrderDescending(), board.Select(e => e.Score));
        Assert.Empty(annOnB.LogSink.Errors);
    }
}
