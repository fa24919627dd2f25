using RecoilTide.Platform.UI;

namespace RecoilTide.Persistence;

/// <summary>A lifetime 64-bit unsigned count, stored as a boxed UInt64.</summary>
public sealed class MonitoredVariableUlong : MonitoredVariable<ulong>
{
    public MonitoredVariableUlong(string name, ulong initial = 0)
        : base(name, initial)
    {
    }

    /// <summary>The count's text as the display keeps it (made once per number).</summary>
    public override string GetValueAsString() => Value <= long.MaxValue ? NumberTexts.Get((long)Value) : base.GetValueAsString();
}
