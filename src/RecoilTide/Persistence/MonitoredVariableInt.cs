using RecoilTide.Platform.UI;

namespace RecoilTide.Persistence;

/// <summary>A lifetime 32-bit count, stored as a boxed Int32.</summary>
public sealed class MonitoredVariableInt : MonitoredVariable<int>
{
    public MonitoredVariableInt(string name, int initial = 0)
        : base(name, initial)
    {
    }

    /// <summary>The count's text as the display keeps it (made once per number).</summary>
    public override string GetValueAsString() => NumberTexts.Get(Value);
}
