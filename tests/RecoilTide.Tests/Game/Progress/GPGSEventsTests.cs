/*
 * Walks one machine through a sign-out and a new sign-in, and checks what each sets off. An
 * earlier machine first leaves progress of the same profile in a shared file store. The second
 * machine then signs out, earns an achievement, has a further copy planted in the store, and signs
 * in through the dialog. The steps build on each other: the upload and the cloud offer checked at
 * the end depend on what was earned and planted while signed out.
 */
using RecoilTide.Persistence;
using RecoilTide.Platform.Services;
using RecoilTide.Progress;

namespace RecoilTide.Tests.Game.Progress;

[Collection(StaticStateCollection.Name)]
public sealed class GPGSEventsTests
{
    [Fact]
    public async Task SignIn_signs_out_while_signed_in_and_asks_while_signed_out_and_a_success_loads_the_cloud_copy_and_sends_again()
    {
        using var temp = new TempFolder();
        string url = "file://" + temp.File("shared");

        // a cloud copy further along than the fresh machine about to sign in
        using (var earlier = new Machine(temp.File("other"), "Ann", url))
        {
            earlier.PlayRound();
        }

        using var machine = new Machine(temp.File("this"), "Ann", url);
        // The start already signed Ann in and met the earlier machine's progress. Answering that
        // offer here lets the dialog checked at the end stand for a new one.
        machine.Dialog.UseLocalSave();
        machine.Settle();
        GPGSEvents signIn = machine.SignIn;

        // signed in: it signs out, and nothing completes
        int lines = machine.LogSink.Lines.Count(l => l.Line.StartsWith("GameApp/SignInCompleted", StringComparison.Ordinal));
        signIn.SignIn();
        machine.Settle();
        Assert.False(machine.Services.IsSignedIn);
        Assert.Equal(lines, machine.LogSink.Lines.Count(l => l.Line.StartsWith("GameApp/SignInCompleted", StringComparison.Ordinal)));
        signIn.ShowAchievements();
        signIn.ShowLeaderboards();
        Assert.Equal(LocalServicesScreen.None, machine.Services.Showing);

        // signed out: the sign-in dialog opens; choosing the profile completes through the callback
        var earned = machine.Registry.AchievementManager!.intAchivements.First(a => a.Name == "FirstBlood");
        machine.Registry.StatisticsManager!.EnemyDied(RecoilTide.Enemies.EnemyTypeSelector.Melee, false);
        Assert.False(earned.IsUploaded);
        // A playtime of 50 is far beyond the single round played earlier, so reading 50 back shows
        // that this copy was loaded and not the older one.
        var other = new BinaryDataContainer();
        other.IncrementPlaytime(50);
        await SaveData.cloudStorage!.Root.Child(SaveData.CloudFolder).Child(machine.Services.Profiles.Single().Id + SaveData.CloudExtension)
            .PutBytesAsync(SaveFormat.Encode(other));

        signIn.SignIn();
        machine.Settle();
        Assert.Equal(LocalServicesScreen.SignIn, machine.Services.Showing);
        Assert.True(machine.Services.CompleteInteractive("Ann", out string problem), problem);
        machine.Settle();

        Assert.True(machine.Services.IsSignedIn);
        Assert.True(machine.Dialog.GameObject.ActiveSelf, "the sign-in loaded the cloud copy, which is further along");
        Assert.Equal(50, SaveData.cloudSave!.playtime);
        Assert.True(earned.IsUploaded, "the achievement earned signed out went after the sign-in");

        signIn.ShowLeaderboards();
        Assert.Equal(LocalServicesScreen.Leaderboards, machine.Services.Showing);
    }
}
