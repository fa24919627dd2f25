using System.Globalization;
using RecoilTide.Craft;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Core;

/// <summary>
/// The player's Gears: the amount owned, shown on the main screen and in the shop, and the lifetime
/// total ever earned. Every change goes into the save container at once (memory only; the file is
/// written at the round's end, on leaving the shop, and when the game goes away).
/// </summary>
public class CurrencyManager : Component
{
    /// <summary>The labels that show the owned amount.</summary>
    internal TextLabel[] currencyTexts = [];

    /// <summary>Total Gears ever earned; spending never lowers it.</summary>
    internal MonitoredVariableUlong? lifetimeCurrency;

    private Player? subscribedPlayer;

    /// <summary>The Gears the player owns now.</summary>
    public int ownedCurrency { get; private set; }

    /// <summary>Total Gears ever earned; 0 without its asset.</summary>
    public ulong LifetimeCurrency => lifetimeCurrency?.Value ?? 0UL;

    protected override void Awake()
    {
        Load();
        ShowCurrency();

        // before the game manager's write of the save file at the round's end (see the score manager)
        if (ReferenceManager.instance?.Player is { } player)
        {
            subscribedPlayer = player;
            player.onPlayerDeath += Save;
        }
    }

    protected override void OnEnable()
    {
        // the total outlives the scene; a handler added once per enable is taken off at each disable
        if (lifetimeCurrency is not null)
        {
            lifetimeCurrency.onValueChange += SaveLifetime;
        }
    }

    protected override void OnDisable()
    {
        if (lifetimeCurrency is not null)
        {
            lifetimeCurrency.onValueChange -= SaveLifetime;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribedPlayer is not null)
        {
            subscribedPlayer.onPlayerDeath -= Save;
        }
    }

    /// <summary>Adds earned Gears to the owned amount and the lifetime total. A negative amount is refused.</summary>
    public void AddCurrency(int amount)
    {
        if (amount < 0)
        {
            Log.Error("CurrencyManager/AddCurrency", "Can't add negative amount; use Deduct currency instead.");
            return;
        }

        // a fortune at the top of the range stays there rather than wrapping round to a debt
        ownedCurrency = (int)Math.Min((long)ownedCurrency + amount, int.MaxValue);
        if (lifetimeCurrency is not null)
        {
            ulong total = lifetimeCurrency.Value;
            lifetimeCurrency.Value = total > ulong.MaxValue - (ulong)amount ? ulong.MaxValue : total + (ulong)amount;
        }

        ShowCurrency();
        Save();
    }

    /// <summary>Adds the whole number written in <paramref name="strAmount"/>; other text adds nothing.</summary>
    public void AddCurrency(string? strAmount)
    {
        if (int.TryParse(strAmount, NumberStyles.Integer, CultureInfo.InvariantCulture, out int amount))
        {
            AddCurrency(amount);
        }
    }

    /// <summary>Pays a price: true and the Gears go when enough are owned; false and nothing changes otherwise.</summary>
    public bool DeductCurrency(int amount)
    {
        if (amount < 0)
        {
            // a negative price would hand Gears out through the shop
            Log.Error("CurrencyManager/DeductCurrency", "Can't deduct negative amount " + amount.ToString(CultureInfo.InvariantCulture));
            return false;
        }

        if (ownedCurrency < amount)
        {
            return false;
        }

        ownedCurrency -= amount;
        ShowCurrency();
        Save();
        return true;
    }

    /// <summary>Writes the owned amount into the in-memory save container, unless it is there already.</summary>
    public void Save()
    {
        if (SaveData.saveGame.currencyData is { } saved && saved.currentCurrency == ownedCurrency)
        {
            return;
        }

        // the record only this container holds takes the new amount: Gears paid mid-round make none
        if (SaveData.saveGame.currencyData is { } record)
        {
            record.currentCurrency = ownedCurrency;
        }
        else
        {
            SaveData.saveGame.currencyData = new CurrencyData(ownedCurrency);
        }

        lifetimeCurrency?.Save();
    }

    /// <summary>Reads the owned amount (0 without a record) and the lifetime total from the container.</summary>
    public void Load()
    {
        ownedCurrency = SaveData.saveGame.currencyData?.currentCurrency ?? 0;
        lifetimeCurrency?.Load();
    }

    /// <summary>Removes the Gears' slice from the container (memory only); what is shown stays.</summary>
    public void Delete()
    {
        SaveData.saveGame.currencyData = null;
        lifetimeCurrency?.Delete();
    }

    private void SaveLifetime(ulong total) => lifetimeCurrency?.Save();

    private void ShowCurrency()
    {
        // from the number cache: an achievement's Gears paid mid-round make no string
        string text = NumberTexts.Get(ownedCurrency);
        for (int i = 0; i < currencyTexts.Length; i++)
        {
            currencyTexts[i].Text = text;
        }
    }
}
