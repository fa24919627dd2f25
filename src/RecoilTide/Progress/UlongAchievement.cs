using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Progress;

/// <summary>An achievement on a 64-bit unsigned count, compared as one.</summary>
public sealed class UlongAchievement : Achievement<ulong>
{
    /// <summary>The count watched.</summary>
    public MonitoredVariableUlong? monitoredVariable;

    /// <summary>The count at which it is earned.</summary>
    public ValueRef<ulong> threshold = new(1UL);

    /// <summary>The count at the last report that arrived in this launch.</summary>
    private ulong lastUploadedValue;

    private readonly Action<ulong> listener;

    public UlongAchievement(string name)
    {
        Name = name;
        listener = VariableChanged;
    }

    protected override MonitoredVariable<ulong>? Watched => monitoredVariable;

    protected override Action<ulong> Listener => listener;

    protected override ulong ThresholdValue => threshold.Value;

    protected override ulong LastUploaded
    {
        get => lastUploadedValue;
        set => lastUploadedValue = value;
    }

    /// <summary>The watched count changed.</summary>
    public void VariableChanged(ulong value) => OnValueChanged(value);

    public override void CheckIfUploaded() => SendPendingReport();

    public override void Load()
    {
        base.Load();
        ListenUnlessRewarded();
    }
}
