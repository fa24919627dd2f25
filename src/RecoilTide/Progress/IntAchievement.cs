using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>An achievement on a 32-bit count.</summary>
public sealed class IntAchievement : Achievement<int>
{
    /// <summary>The count watched.</summary>
    public MonitoredVariableInt? monitoredVariable;

    /// <summary>The count at which it is earned.</summary>
    public ValueRef<int> threshold = new(1);

    /// <summary>The count at the last report that arrived in this launch.</summary>
    private int lastUploadedValue;

    private readonly Action<int> listener;

    public IntAchievement(string name)
    {
        Name = name;
        listener = VariableChanged;
    }

    protected override MonitoredVariable<int>? Watched => monitoredVariable;

    protected override Action<int> Listener => listener;

    protected override int ThresholdValue => threshold.Value;

    protected override int LastUploaded
    {
        get => lastUploadedValue;
        set => lastUploadedValue = value;
    }

    /// <summary>The watched count changed.</summary>
    public void VariableChanged(int value) => OnValueChanged(value);

    public override void CheckIfUploaded() => SendPendingReport();

    public override void Load()
    {
        base.Load();
        ListenUnlessRewarded();
    }
}
