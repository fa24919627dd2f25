/*
 * Checks the order in which a quit and a move to the background save the game: first the
 * currency's gears, then the data assets, then the file. A spy asset in the scene's asset manager
 * notes, at the moment it is told to save, what the shared container holds and what the file on
 * disk holds. The file is then read back to see that the gears and the spy's own entry both
 * reached it.
 */
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed class SaveAllOrderTests
{
    [Theory]
    [InlineData("quit")]
    [InlineData("background")]
    public void Saving_everything_writes_the_gears_then_the_data_assets_then_the_file(string how)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        scene.Registry.CurrencyManager!.AddCurrency(40);

        // as after a Delete: the currency's save has work to do again
        SaveData.saveGame.currencyData = null;
        var seen = new List<string>();
        var spy = new SaveSpy(() => seen.Add(
            "container " + (SaveData.saveGame.currencyData?.currentCurrency.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none")
            + ", file " + (OnDisk(scene)?.miscData.ContainsKey(SaveSpy.Key) == true ? "has it" : "lacks it")));
        // The holder stays inactive until the spy is in the list, so the manager never becomes
        // active without it.
        GameObject holder = scene.App.Engine.CreateObject("SpyAssets", active: false);
        SOManager assets = holder.AddComponent<SOManager>();
        assets.scriptableObjects = [spy];
        holder.SetActive(true);
        scene.Registry.soManager = assets;

        if (how == "quit")
        {
            scene.Host.Quit();
        }
        else
        {
            scene.Host.Pause();
        }

        // One exact entry proves three things: "none" would mean the assets saved before the
        // currency, "has it" that the file was written first, and a second entry that the assets
        // were saved twice.
        Assert.Equal(["container 40, file lacks it"], seen.ToArray());
        BinaryDataContainer onDisk = OnDisk(scene)!;
        Assert.Equal((40, 1), (onDisk.currencyData!.currentCurrency, (int)onDisk.miscData[SaveSpy.Key]));
    }

    private static BinaryDataContainer? OnDisk(GameSceneFixture scene) =>
        File.Exists(scene.Folder.SavePath) ? SaveFormat.TryDecode(File.ReadAllBytes(scene.Folder.SavePath), out _) : null;

    private sealed class SaveSpy : DataAsset, ISaveLoadSO
    {
        public const string Key = "SaveSpy";
        private readonly Action onSave;

        public SaveSpy(Action onSave)
        {
            Name = Key;
            this.onSave = onSave;
        }

        public void Save()
        {
            onSave();
            SaveData.saveGame.miscData[Key] = 1;
        }

        public void Load()
        {
        }

        public void Delete()
        {
        }
    }
}
