namespace RecoilTide.Persistence;

/// <summary>The Gears the player owns.</summary>
[Serializable]
public class CurrencyData
{
    public int currentCurrency;

    public CurrencyData(int currentCurrency) => this.currentCurrency = currentCurrency;
}
