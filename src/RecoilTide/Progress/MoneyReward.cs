using System.Globalization;
using RecoilTide.Core;
using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>Pays Gears: owned and lifetime alike, shown and put into the save container at once.</summary>
public sealed class MoneyReward : Reward<int>
{
    private readonly string text;

    public MoneyReward(string name, int reward)
        : base(name, reward)
    {
        text = "+" + reward.ToString("N0", CultureInfo.InvariantCulture) + " Gears";
    }

    public override string Text => text;

    protected override void ActualTrigger()
    {
        if (ReferenceManager.instance?.CurrencyManager is { } currency)
        {
            currency.AddCurrency(reward);
        }
        else
        {
            Log.Error("MoneyReward/ActualTrigger", "No currency manager to pay " + Name + " into");
        }
    }
}
