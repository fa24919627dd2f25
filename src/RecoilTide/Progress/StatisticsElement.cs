using RecoilTide.Persistence;
using RecoilTide.Platform.UI;

namespace RecoilTide.Progress;

/// <summary>Binds a label of the statistics screen to the statistic it shows; no behaviour of its own.</summary>
public sealed class StatisticsElement
{
    public StatisticsElement(TextLabel? text, IStatisticValue? value)
    {
        this.text = text;
        this.value = value;
    }

    /// <summary>The label that shows the value.</summary>
    public TextLabel? text;

    /// <summary>The statistic shown.</summary>
    public IStatisticValue? value;
}
