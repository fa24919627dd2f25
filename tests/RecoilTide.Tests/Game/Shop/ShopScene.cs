using RecoilTide.Content;
using RecoilTide.Persistence;
using RecoilTide.Shop;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Shop;

/// <summary>The real game scene, started, seen from the shop: its manager, its items by name, and a save
/// written before the start when one is given.</summary>
internal sealed class ShopScene : IDisposable
{
    public ShopScene(Action? beforeStart = null, string? gun = null, bool autoplay = false, byte[]? file = null)
    {
        Game = new GameSceneFixture(
            beforeStart is null && file is null ? null : _ =>
            {
                if (file is not null)
                {
                    File.WriteAllBytes(SaveData.SaveFilePath, file);
                    return;
                }

                beforeStart!();
                SaveData.SaveGame();
                SaveData.saveGame = new BinaryDataContainer();
            },
            autoplay,
            gun);
        Game.Step();
    }

    public GameSceneFixture Game { get; }

    public PurchaseManager Manager => Game.Registry.PurchaseManager!;

    public RecoilTide.Core.CurrencyManager Currency => Game.Registry.CurrencyManager!;

    /// <summary>The power-up or passive item's index in the shop's non-gun list.</summary>
    public int Powerup(string name) => Array.FindIndex(Manager.upgradablePowerups, p => p.upgrader.droppableObject.Name == name);

    public int Gun(string name) => Array.FindIndex(Manager.upgradableGuns, g => g.gun.Name == name);

    public ItemUpgrader PowerupUpgrader(string name) => Manager.upgradablePowerups[Powerup(name)].upgrader;

    public ItemUpgrader GunUpgrader(string name) => Manager.upgradableGuns[Gun(name)].upgrader;

    /// <summary>The registry position of an equippable drop, as the save stores it.</summary>
    public static int RegistryIndex(string name) => Array.IndexOf(ShopContent.PowerupNames, name);

    public void Give(int gears) => Currency.AddCurrency(gears);

    /// <summary>Writes the save file, as leaving the shop does, and returns its bytes.</summary>
    public byte[] SaveFileBytes()
    {
        SaveData.SaveGame();
        return File.ReadAllBytes(SaveData.SaveFilePath);
    }

    public void Dispose() => Game.Dispose();
}
