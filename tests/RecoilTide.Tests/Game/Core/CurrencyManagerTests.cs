/*
 * Checks how Gears are added, spent, saved, loaded and deleted, and how the lifetime total differs
 * from the amount owned: spending lowers only the latter. The tests act on the CurrencyManager of
 * a full game scene, then compare its numbers and labels with the container in SaveData.saveGame.
 * That container is static, so the class belongs to the collection for tests with static state,
 * which xUnit does not run in parallel with one another.
 */
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Core;

[Collection(StaticStateCollection.Name)]
public sealed class CurrencyManagerTests
{
    private const string NegativeAdd = "CurrencyManager/AddCurrency: Can't add negative amount; use Deduct currency instead.";

    /// <summary>
    /// A row gives the text, the amount owned and the lifetime total after it, and the logged error
    /// if there is one. Text that is no 32-bit whole number adds nothing and logs nothing; a
    /// negative number is understood, refused and logged.
    /// </summary>
    [Theory]
    [InlineData("-5", 0, 0UL, NegativeAdd)]
    [InlineData("25", 25, 25UL, null)]
    [InlineData("+25", 25, 25UL, null)]
    [InlineData(" 25 ", 25, 25UL, null)]
    [InlineData("abc", 0, 0UL, null)]
    [InlineData("2.5", 0, 0UL, null)]
    [InlineData("", 0, 0UL, null)]
    [InlineData("99999999999", 0, 0UL, null)] // beyond a 32-bit number: not a number of Gears
    public void Adding_text_adds_a_whole_number_or_nothing(string text, int owned, ulong lifetime, string? error)
    {
        using var scene = new GameSceneFixture();
        CurrencyManager currency = scene.Registry.CurrencyManager!;

        currency.AddCurrency(text);

        Assert.Equal((owned, lifetime), (currency.ownedCurrency, currency.LifetimeCurrency));
        Assert.Equal(error is null ? [] : [error], scene.LogSink.Errors.ToArray());
        // When nothing was added there must be no currency record at all, not a record of 0.
        Assert.Equal(owned == 0 ? null : owned, SaveData.saveGame.currencyData?.currentCurrency);
    }

    [Fact]
    public void A_negative_amount_is_refused_with_the_error_and_changes_nothing()
    {
        using var scene = new GameSceneFixture();
        CurrencyManager currency = scene.Registry.CurrencyManager!;
        currency.AddCurrency(10);

        // The number overload must refuse with the same message as the text one, and leave the
        // label at 10 too.
        currency.AddCurrency(-5);

        Assert.Equal((10, 10UL), (currency.ownedCurrency, currency.LifetimeCurrency));
        Assert.Equal([NegativeAdd], scene.LogSink.Errors.ToArray());
        Assert.Equal("10", scene.Registry.CurrencyManager!.currencyTexts[0].Text);
    }

    [Theory]
    [InlineData(99, 100, false, 99)]
    [InlineData(100, 100, true, 0)]
    [InlineData(250, 100, true, 150)]
    [InlineData(0, 0, true, 0)]
    [InlineData(50, -10, false, 50)] // a negative price would pay the player
    public void Deducting_pays_a_price_only_when_enough_is_owned_and_never_lowers_the_lifetime_total(int owned, int price, bool paid, int left)
    {
        using var scene = new GameSceneFixture();
        CurrencyManager currency = scene.Registry.CurrencyManager!;
        currency.AddCurrency(owned);

        bool result = currency.DeductCurrency(price);

        // The lifetime total stays at what was added: 250 owned less a price of 100 leaves 150,
        // with 250 still counted.
        Assert.Equal((paid, left, (ulong)owned), (result, currency.ownedCurrency, currency.LifetimeCurrency));
        // A container without a record counts as 0, which is what the row with nothing owned and a
        // price of 0 may leave.
        Assert.Equal(left, SaveData.saveGame.currencyData?.currentCurrency ?? 0);
        Assert.All(currency.currencyTexts, label => Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), label.Text));
    }

    [Fact]
    public void Saving_without_a_change_writes_the_container_once()
    {
        using var scene = new GameSceneFixture();
        CurrencyManager currency = scene.Registry.CurrencyManager!;
        currency.AddCurrency(30);
        CurrencyData first = SaveData.saveGame.currencyData!;
        // Taking the entry out makes a second write visible: if Save wrote the unchanged total
        // again, the key would be back.
        SaveData.saveGame.miscData.Remove(GameAssets.LifetimeCurrency);

        currency.Save();
        currency.Save();

        // the same record, and the lifetime total not written again either
        Assert.Same(first, SaveData.saveGame.currencyData);
        Assert.False(SaveData.saveGame.miscData.ContainsKey(GameAssets.LifetimeCurrency));
    }

    [Fact]
    public void A_container_without_a_currency_record_gives_0_and_stays_without_one_until_a_change()
    {
        using var scene = new GameSceneFixture(path =>
        {
            // The save file is written before the game starts, with a lifetime total but no
            // currency record. The total is stored as a ulong, the type it is unboxed to below.
            var saved = new BinaryDataContainer();
            saved.miscData[GameAssets.LifetimeCurrency] = 900UL;
            File.WriteAllBytes(Path.Combine(path, SaveData.SaveFileName), SaveFormat.Encode(saved));
        });
        scene.Step();
        CurrencyManager currency = scene.Registry.CurrencyManager!;

        Assert.Equal((0, 900UL, "0"), (currency.ownedCurrency, currency.LifetimeCurrency, currency.currencyTexts[1].Text));
        // Loading and showing 0 must not create the record; only the change below does.
        Assert.Null(SaveData.saveGame.currencyData);

        currency.AddCurrency(5);
        // The new amount counts from 0 and the total from the loaded 900, so adding 5 gives 5 and
        // 905.
        Assert.Equal((5, 905UL), (SaveData.saveGame.currencyData!.currentCurrency, (ulong)SaveData.saveGame.miscData[GameAssets.LifetimeCurrency]));
    }

    [Fact]
    public void The_saved_gears_come_back_on_the_main_screen_and_in_the_shop_after_a_restart()
    {
        string? folderPath = null;
        using (var first = new GameSceneFixture())
        {
            first.Step();
            first.PlayRound(1.0, frozen: true);
            first.Registry.CurrencyManager!.DeductCurrency(3);
            first.Host.Quit();
            folderPath = first.Folder.Path;

            // The second game is made inside the first one's using block, so the first folder is
            // still held when the save file is copied from it.
            using var second = new GameSceneFixture(path => File.Copy(Path.Combine(folderPath, SaveData.SaveFileName), Path.Combine(path, SaveData.SaveFileName)));
            second.Step();
            CurrencyManager currency = second.Registry.CurrencyManager!;

            // The round brings in 10 Gears: 10 - 3 leaves 7 owned, while the lifetime total stays
            // at 10.
            Assert.Equal((7, 10UL), (currency.ownedCurrency, currency.LifetimeCurrency));
            Assert.Equal(["7", "7"], currency.currencyTexts.Select(t => t.Text).ToArray());
        }
    }

    [Fact]
    public void Delete_takes_the_slice_out_of_the_container_only()
    {
        using var scene = new GameSceneFixture();
        CurrencyManager currency = scene.Registry.CurrencyManager!;
        currency.AddCurrency(40);

        currency.Delete();

        Assert.Null(SaveData.saveGame.currencyData);
        Assert.False(SaveData.saveGame.miscData.ContainsKey(GameAssets.LifetimeCurrency));
        // The amount in hand and its label keep their 40 after the delete, whereas the lifetime
        // total reads 0 along with its removed entry.
        Assert.Equal((40, 0UL, "40"), (currency.ownedCurrency, currency.LifetimeCurrency, currency.currencyTexts[0].Text));
    }

    [Fact]
    public void The_top_of_the_range_holds_rather_than_wrapping_into_a_debt()
    {
        using var scene = new GameSceneFixture();
        CurrencyManager currency = scene.Registry.CurrencyManager!;
        // Five below the top, so the first add already passes the ulong range. That add brings the
        // owned amount to 2147483646, and the second, of 10, would pass the int range; both must
        // stop at their maximum.
        currency.lifetimeCurrency!.Value = ulong.MaxValue - 5;

        currency.AddCurrency(int.MaxValue - 1);
        currency.AddCurrency(10);

        Assert.Equal((int.MaxValue, ulong.MaxValue), (currency.ownedCurrency, currency.LifetimeCurrency));
    }

    [Fact]
    public void The_lifetime_total_has_one_saving_listener_through_disables_and_a_reload()
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        MonitoredVariableUlong lifetime = scene.Registry.CurrencyManager!.lifetimeCurrency!;
        int before = lifetime.ListenerCount;

        // Switching the object off must take away exactly one listener, which is the difference
        // checked at the end.
        scene.Registry.CurrencyManager.GameObject.SetActive(false);
        int disabled = lifetime.ListenerCount;
        scene.Registry.CurrencyManager.GameObject.SetActive(true);
        scene.Host.ReloadScene();
        scene.Step();
        // Set through the variable fetched before the reload, so the value reaches the container
        // only if a saving listener is still attached to it.
        lifetime.Value = 77;

        // the achievements on the lifetime total listen too, and are no concern of the currency's
        Assert.Equal((1, before), (before - disabled, lifetime.ListenerCount));
        Assert.Equal(77UL, SaveData.saveGame.miscData[GameAssets.LifetimeCurrency]);
    }
}
