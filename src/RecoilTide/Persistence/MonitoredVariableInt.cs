namespace RecoilTide.Persistence;

/// <summary>A lifetime 32-bit count, stored as a boxed Int32.</summary>
public sealed class MonitoredVariableInt : MonitoredVariable<int>
{
    public MonitoredVariableInt(string name, int initial = 0)
        : base(name, initial)
    {
    }
}
