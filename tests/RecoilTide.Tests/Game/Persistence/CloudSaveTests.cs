/*
 * Tests how the local save and its cloud copy are compared, offered, chosen and uploaded, with a
 * folder acting as the cloud. A typical test steps the scene once, puts a copy in the cloud, calls
 * SaveData.FirebaseLoad and then Settle, which has to come before any check because transfers
 * finish later. The results show in the count of better-save events, the dialog,
 * SaveData.cloudSave and the bytes on both sides. SaveData is static, so its state spans scene
 * reloads within a test.
 */
using RecoilTide.Content;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Storage;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Shop;

namespace RecoilTide.Tests.Game.Persistence;

[Collection(StaticStateCollection.Name)]
public sealed class CloudSaveTests
{
    /// <summary>
    /// The cloud copy must have strictly more playtime: 12 against 12 is not offered, 13 against 12
    /// is. A null local means no save file, which counts as playtime 0, so 1 is enough.
    /// </summary>
    [Theory]
    [InlineData(12, 12, false)]
    [InlineData(12, 13, true)]
    [InlineData(12, 11, false)]
    [InlineData(null, 1, true)]
    public void Only_a_cloud_copy_with_more_playtime_opens_the_dialog_once(int? local, int cloudPlaytime, bool offered)
    {
        // The callback gets the save folder's path and writes the local file there, so that the
        // scene finds it on loading.
        using var cloud = new CloudScene(path =>
        {
            if (local is { } playtime)
            {
                var saved = new BinaryDataContainer { currencyData = new CurrencyData(50) };
                saved.IncrementPlaytime(playtime);
                File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(saved));
            }
        });
        cloud.Scene.Step();
        var copy = new BinaryDataContainer { currencyData = new CurrencyData(700) };
        copy.IncrementPlaytime(cloudPlaytime);
        cloud.PutCloud(copy);

        SaveData.FirebaseLoad();
        cloud.Settle();

        Assert.Equal(offered ? 1 : 0, cloud.BetterCloudSaves);
        Assert.Equal(offered, cloud.Dialog.GameObject.ActiveSelf);
        // The downloaded copy is kept in cloudSave even when it isn't better and no dialog opens.
        Assert.Equal(cloudPlaytime, SaveData.cloudSave!.playtime);
        if (offered)
        {
            Assert.Equal("Gears Earned: 700", cloud.Dialog.cloudCurrencyText!.Text);
            Assert.Equal("Gears Earned: " + (local is null ? 0 : 50), cloud.Dialog.localCurrencyText!.Text);
        }
    }

    [Fact]
    public void The_labels_count_owned_items_only_and_show_0_for_what_a_container_lacks()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        var bare = new BinaryDataContainer { currencyData = null };
        // Level 0 is already owned and -1 is not, so levels 0, 2 and -1 make two items.
        bare.itemUpgraderData["ScattergunUpgrader"] = new ItemUpgraderSaveData(0);
        bare.itemUpgraderData["LaserUpgrader"] = new ItemUpgraderSaveData(2);
        bare.itemUpgraderData["RapidUpgrader"] = new ItemUpgraderSaveData(-1);
        // Any playtime above the fresh local 0 makes the dialog open and fill its labels.
        bare.IncrementPlaytime(3);
        cloud.PutCloud(bare);

        SaveData.FirebaseLoad();
        cloud.Settle();

        CloudSaveDialog dialog = cloud.Dialog;
        Assert.Equal(("Gears Earned: 0", "Items Owned: 2", "High Score: 0"), (dialog.cloudCurrencyText!.Text, dialog.cloudItemsText!.Text, dialog.cloudHighScoreText!.Text));

        // the default gun is owned without ever having been saved: the fresh local side counts nothing
        Assert.Equal("Items Owned: 0", dialog.localItemsText!.Text);

        (object? Stored, int Shown)[] highScores = [(1234, 1234), (5000UL, 5000), (ulong.MaxValue, int.MaxValue), ("text", 0), (null, 0)];
        // Stored values can have several types: an int or a fitting ulong is shown as it is,
        // ulong.MaxValue is cut to int.MaxValue, and text counts as 0.
        foreach ((object? stored, int shown) in highScores)
        {
            var c = new BinaryDataContainer();
            // A null entry leaves the key out altogether, which must also give 0.
            if (stored is not null)
            {
                c.miscData[CloudSaveDialog.HighScoreKey] = stored;
            }

            Assert.Equal(shown, CloudSaveDialog.HighScore(c));
        }
    }

    [Fact]
    public void Keeping_the_cloud_save_writes_it_sends_it_back_and_starts_the_scene_anew_with_its_progress()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        // Starting from a snapshot of the local save gives a complete container, including the
        // purchaseData that is changed below.
        BinaryDataContainer better = cloud.SnapshotOfLocal();
        // Looked up by upgrader name, so the test doesn't depend on the order of the guns.
        int gun = Array.FindIndex(cloud.Scene.Registry.PurchaseManager!.upgradableGuns, g => g.upgrader.Name == ShopContent.UpgraderName(GunContent.Scattergun));
        better.currencyData = new CurrencyData(4321);
        better.itemUpgraderData[ShopContent.UpgraderName(GunContent.Scattergun)] = new ItemUpgraderSaveData(0);
        better.itemUpgraderData[ShopContent.UpgraderName(DropContent.Lifesteal)] = new ItemUpgraderSaveData(1);
        better.purchaseData!.equippedGunIndex = gun;
        better.miscData[GameAssets.HighScore] = 9876;
        // Adds just what is missing to reach 13, whatever playtime the snapshot had.
        better.IncrementPlaytime(13 - better.playtime);
        cloud.PutCloud(better);
        // Encoded before the choice is made, so that the file and the cloud can be compared byte
        // for byte with what was offered.
        byte[] expected = SaveFormat.Encode(better);

        SaveData.FirebaseLoad();
        cloud.Settle();
        // Held to tell later whether the scene was rebuilt, since a new scene brings a new
        // registry.
        var registry = cloud.Scene.Registry;
        cloud.Dialog.UseCloudSave();
        // Gives the reload that follows the choice time to finish, so the checks below read the
        // new scene.
        cloud.Scene.Host.RunFor(1.0);
        cloud.Settle();

        // Equal bytes also show that nothing written during the reload changed the chosen save.
        Assert.Equal(expected, File.ReadAllBytes(cloud.Scene.Folder.SavePath));
        Assert.Equal(expected, cloud.CloudBytes());
        Assert.NotSame(registry, cloud.Scene.Registry);
        Assert.Equal(4321, cloud.Scene.Registry.CurrencyManager!.ownedCurrency);
        // Level 0 here means bought but not upgraded; Lifesteal below is one level up. Both are
        // read from the assets, so the reload must have put the saved levels back into them.
        Assert.Equal(0, GameAssets.Get<ItemUpgrader>(cloud.Scene.App.Assets, ShopContent.UpgraderName(GunContent.Scattergun)).currentUpgradeLevel);
        Assert.Equal(1, GameAssets.Get<ItemUpgrader>(cloud.Scene.App.Assets, ShopContent.UpgraderName(DropContent.Lifesteal)).currentUpgradeLevel);
        Assert.Equal(gun, cloud.Scene.Registry.PurchaseManager!.equippedGunIndex);
        Assert.Equal(9876, GameAssets.Get<MonitoredVariableInt>(cloud.Scene.App.Assets, GameAssets.HighScore).Value);
        Assert.Equal(13, SaveData.saveGame.playtime);
        Assert.False(cloud.Dialog.GameObject.ActiveSelf);
        // The copy is offered once; the reloaded scene doesn't raise the question again.
        Assert.Equal(1, cloud.BetterCloudSaves);
        Assert.Empty(cloud.Scene.LogSink.Errors);
    }

    [Fact]
    public void Keeping_the_local_save_replaces_the_cloud_copy_and_the_game_goes_on()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        var better = new BinaryDataContainer { currencyData = new CurrencyData(9000) };
        // 40 against a fresh local 0, so the dialog opens and there is a choice to make.
        better.IncrementPlaytime(40);
        cloud.PutCloud(better);

        SaveData.FirebaseLoad();
        cloud.Settle();
        var registry = cloud.Scene.Registry;
        cloud.Dialog.UseLocalSave();
        cloud.Scene.Host.RunFor(1.0);
        cloud.Settle();

        // The copy with playtime 40 is overwritten although it was further on: the player's choice
        // outweighs playtime.
        Assert.Equal(SaveFormat.Encode(SaveData.saveGame), cloud.CloudBytes());
        // The same registry means no reload, unlike when the cloud save is kept.
        Assert.Same(registry, cloud.Scene.Registry);
        Assert.False(cloud.Dialog.GameObject.ActiveSelf);
        Assert.Equal(0, SaveData.saveGame.playtime);
        Assert.Equal(0, cloud.Scene.Registry.CurrencyManager!.ownedCurrency);
    }

    [Fact]
    public void Signed_out_a_save_stays_local_and_nothing_is_downloaded()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        var better = new BinaryDataContainer();
        better.IncrementPlaytime(5);
        cloud.PutCloud(better);
        // Signing out comes after PutCloud, so a copy exists that a load could wrongly fetch.
        cloud.User = null;

        cloud.Scene.PlayRound();
        SaveData.FirebaseLoad();
        cloud.Settle();

        Assert.Equal(1, cloud.Scene.FilePlaytime());
        Assert.Null(SaveData.cloudSave);
        Assert.Equal(0, cloud.BetterCloudSaves);
        // The cloud is read per user, so the user under whom the copy was stored must be set again
        // first. Its playtime is still 5, so the round saved with playtime 1 was not uploaded.
        cloud.User = "5e1f0a77c3d2b914";
        Assert.Equal(5, SaveFormat.TryDecode(cloud.CloudBytes()!, out _)!.playtime);
    }

    [Fact]
    public void Signed_in_every_good_local_save_is_uploaded()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        // The cloud starts empty, so the copy found below comes from the round's save.
        Assert.Null(cloud.CloudBytes());

        cloud.Scene.PlayRound();
        cloud.Settle();

        Assert.Equal(File.ReadAllBytes(cloud.Scene.Folder.SavePath), cloud.CloudBytes());
        Assert.Equal(1, SaveFormat.TryDecode(cloud.CloudBytes()!, out _)!.playtime);
    }

    [Fact]
    public void A_failed_download_after_an_earlier_one_compares_against_the_earlier_copy()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        var better = new BinaryDataContainer();
        better.IncrementPlaytime(13);
        cloud.PutCloud(better);
        SaveData.FirebaseLoad();
        cloud.Settle();
        Assert.Equal(1, cloud.BetterCloudSaves);

        // Deletes the object behind the store's back; the path is the store's folder, the cloud
        // folder, then the user's name with the extension.
        File.Delete(Path.Combine(((FolderObjectStore)cloud.Store).Folder, SaveData.CloudFolder, cloud.User + SaveData.CloudExtension));
        SaveData.FirebaseLoad();
        cloud.Settle();

        // The second load finds no object, yet the comparison still runs against the copy left in
        // cloudSave, 13 against 0, and raises the event again.
        Assert.Equal(2, cloud.BetterCloudSaves);
        Assert.Equal(13, SaveData.cloudSave!.playtime);
        Assert.Contains(cloud.Scene.LogSink.Infos, l => l.StartsWith("SaveData/FirebaseLoad: The cloud load from ", StringComparison.Ordinal) && l.Contains("no such object", StringComparison.Ordinal));
    }

    /// <summary>
    /// Three ways of being undecodable: bytes that are no save, readable text in another format,
    /// and the first 40 bytes of a valid save.
    /// </summary>
    public static TheoryData<string, byte[]> Undecodable => new()
    {
        { "garbage", [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x42, 0x13, 0x37] },
        { "text", "{\"playtime\": 99}"u8.ToArray() },
        { "cut short", SaveFormat.Encode(new BinaryDataContainer())[..40] },
    };

    [Theory]
    [MemberData(nameof(Undecodable))]
    public void Bytes_that_do_not_decode_end_the_load_without_a_comparison_and_leave_the_local_save_alone(string name, byte[] bytes)
    {
        using var cloud = new CloudScene(path =>
        {
            var saved = new BinaryDataContainer { currencyData = new CurrencyData(77) };
            saved.IncrementPlaytime(2);
            File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(saved));
        });
        cloud.Scene.Step();
        byte[] localFile = File.ReadAllBytes(cloud.Scene.Folder.SavePath);
        var earlier = new BinaryDataContainer();
        earlier.IncrementPlaytime(9);
        // With playtime 9 against the local 2, this earlier copy would be offered if the load went
        // on to compare. No event therefore means that undecodable bytes end the load early,
        // unlike a missing object.
        SaveData.cloudSave = earlier;
        cloud.PutCloudBytes(bytes);

        SaveData.FirebaseLoad();
        cloud.Settle();

        Assert.True(cloud.BetterCloudSaves == 0, name);
        // The failed decode must not replace the earlier copy, not even with null.
        Assert.Same(earlier, SaveData.cloudSave);
        Assert.Equal(localFile, File.ReadAllBytes(cloud.Scene.Folder.SavePath));
        Assert.Equal(77, cloud.Scene.Registry.CurrencyManager!.ownedCurrency);
        // Logged as an error, while a missing or oversized copy is logged as information.
        Assert.Contains(cloud.Scene.LogSink.Errors, l => l.StartsWith("SaveData/FirebaseLoad: The cloud copy at ", StringComparison.Ordinal));
    }

    [Fact]
    public void A_cloud_copy_past_the_limit_is_not_downloaded()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        // One byte over the limit of 1048576, the smallest size that must be refused.
        cloud.PutCloudBytes(new byte[SaveData.MaxCloudBytes + 1]);

        SaveData.FirebaseLoad();
        cloud.Settle();

        Assert.Null(SaveData.cloudSave);
        Assert.Equal(0, cloud.BetterCloudSaves);
        // The reason logged is the size and not a failed decode, which shows that the load stopped
        // at the limit.
        Assert.Contains(cloud.Scene.LogSink.Infos, l => l.Contains("larger than the limit of 1048576 bytes", StringComparison.Ordinal));
    }

    [Fact]
    public void Saves_made_while_the_copy_is_read_or_offered_do_not_replace_it()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        var better = new BinaryDataContainer();
        better.IncrementPlaytime(30);
        cloud.PutCloud(better);
        byte[] offered = cloud.CloudBytes()!;

        // a save while the download is on its way, then one behind the open dialog (focus lost)
        SaveData.FirebaseLoad();
        // Called before Settle, while the load is still open. Uploading now would overwrite the
        // copy being fetched, so the upload has to wait.
        SaveData.SaveGame();
        cloud.Settle();
        Assert.True(cloud.Dialog.GameObject.ActiveSelf);
        // Losing focus makes the game save, this time with the dialog open and the choice not yet
        // made.
        cloud.Scene.Host.Pause();
        cloud.Scene.Step();
        cloud.Scene.Host.Resume();
        cloud.Settle();
        // Neither save may reach the cloud: the player is still choosing, and the offered copy
        // would be lost.
        Assert.Equal(offered, cloud.CloudBytes());

        // once chosen, saves reach the cloud again
        cloud.Dialog.UseLocalSave();
        cloud.Settle();
        cloud.Scene.PlayRound();
        cloud.Settle();
        // The round's save with playtime 1 has replaced the offered 30, so uploads are no longer
        // held back.
        Assert.Equal(1, SaveFormat.TryDecode(cloud.CloudBytes()!, out _)!.playtime);
    }

    [Fact]
    public void A_save_held_back_during_a_download_that_finds_no_conflict_is_uploaded_after_it()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        // Raised in memory alone, so that 4 in the cloud can be traced to the SaveGame call below.
        SaveData.saveGame.IncrementPlaytime(4);

        // The cloud is empty, so this load ends without a conflict.
        SaveData.FirebaseLoad();
        SaveData.SaveGame();
        cloud.Settle();

        Assert.Equal(0, cloud.BetterCloudSaves);
        // No further save is made after the load, so the one held back must have been sent once
        // the load was over.
        Assert.Equal(4, SaveFormat.TryDecode(cloud.CloudBytes()!, out _)!.playtime);
    }

    [Fact]
    public void Keeping_the_cloud_save_when_the_disk_refuses_it_changes_nothing_and_the_choice_stays_open()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        var better = new BinaryDataContainer { currencyData = new CurrencyData(500) };
        better.IncrementPlaytime(8);
        cloud.PutCloud(better);
        // Kept to prove later that the failed choice left the cloud copy as it was.
        byte[] offered = cloud.CloudBytes()!;
        SaveData.FirebaseLoad();
        cloud.Settle();
        // Both references are taken before the choice, so that Assert.Same can show that neither
        // the save in memory nor the scene was swapped.
        BinaryDataContainer local = SaveData.saveGame;
        var registry = cloud.Scene.Registry;

        // the save file's name taken by a folder: every write of it fails
        Directory.CreateDirectory(cloud.Scene.Folder.SavePath);
        cloud.Dialog.UseCloudSave();
        cloud.Scene.Host.RunFor(1.0);
        cloud.Settle();

        Assert.Same(local, SaveData.saveGame);
        Assert.Same(registry, cloud.Scene.Registry);
        Assert.True(cloud.Dialog.GameObject.ActiveSelf);
        // The conflict stays pending, so later saves still can't overwrite the offered copy.
        Assert.True(SaveData.CloudConflictPending);
        Assert.Equal(offered, cloud.CloudBytes());

        // the disk takes it again: the same choice now goes through
        Directory.Delete(cloud.Scene.Folder.SavePath);
        // No new load is needed: the offered copy is still held from the first one.
        cloud.Dialog.UseCloudSave();
        cloud.Scene.Host.RunFor(1.0);
        cloud.Settle();
        Assert.Equal(500, cloud.Scene.Registry.CurrencyManager!.ownedCurrency);
    }

    [Fact]
    public void The_dialog_is_hidden_at_start_and_its_buttons_carry_the_two_choices()
    {
        using var cloud = new CloudScene();
        cloud.Scene.Step();
        CloudSaveDialog dialog = cloud.Dialog;
        Assert.False(dialog.GameObject.ActiveSelf);
        // The check raises the event itself and leaves the dialog hidden again.
        Assert.Equal(1, SaveDataListeners(dialog));
        // Buttons are found by their object names below Card, so renaming either in the content
        // breaks this test.
        Assert.NotNull(dialog.Transform.Find("Card")?.Find("UseCloudSaveButton")?.GameObject.GetComponent<Button>());
        Assert.NotNull(dialog.Transform.Find("Card")?.Find("UseLocalSaveButton")?.GameObject.GetComponent<Button>());

        // a reload leaves one listener: the old dialog's went with its scene
        cloud.Scene.Host.ReloadScene();
        cloud.Scene.Step();
        // The event is static and outlives the scene. After the reload it must open the new
        // dialog, and a listener left by the old one could show up among the logged errors.
        SaveData.RaiseBetterCloudSave();
        Assert.True(cloud.Dialog.GameObject.ActiveSelf);
        Assert.Empty(cloud.Scene.LogSink.Errors);
    }

    /// <summary>
    /// Raises the event and returns 1 if this dialog opened, 0 if not; it tells whether the dialog
    /// listens, not how many listeners there are. The dialog is hidden again so that the check
    /// leaves no trace.
    /// </summary>
    private static int SaveDataListeners(CloudSaveDialog dialog)
    {
        SaveData.RaiseBetterCloudSave();
        bool opened = dialog.GameObject.ActiveSelf;
        dialog.GameObject.SetActive(false);
        return opened ? 1 : 0;
    }
}
