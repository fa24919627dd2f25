using System.Globalization;
using RecoilTide.Core;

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
        // a scene without the currency (a test scene, a demo) pays nothing, as every caller of a
        // manager that is not there skips it
        ReferenceManager.instance?.CurrencyManager?.AddCurrency(reward);
    }
}
