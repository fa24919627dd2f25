using RecoilTide.Persistence;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>A statistic whose value the test sets.</summary>
internal sealed class FakeStatistic(long value) : IStatisticValue
{
    public long Value { get; set; } = value;

    public string GetValueAsString() => Value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
