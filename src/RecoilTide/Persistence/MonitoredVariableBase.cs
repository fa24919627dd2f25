using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>A monitored variable of any value type, as a display holds it: it can only be shown.</summary>
public abstract class MonitoredVariableBase : DataAsset, IStatisticValue
{
    /// <summary>The value in plain decimal digits.</summary>
    public abstract string GetValueAsString();
}
