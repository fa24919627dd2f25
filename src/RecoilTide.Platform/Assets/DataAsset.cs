namespace RecoilTide.Platform;

/// <summary>
/// An authored object that lives outside the scene, shared by reference, alive for the run of the
/// application across scene reloads. Its name is stable: the save file stores some assets by name.
/// </summary>
public abstract class DataAsset
{
    private string name = string.Empty;

    /// <summary>The asset's stable name. Save-able assets are stored under it, so never rename one that shipped.</summary>
    public string Name
    {
        get => name;
        init => name = value;
    }

    internal bool Loaded { get; set; }

    /// <summary>Called when the asset set that holds it is loaded.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Called when the asset set that holds it is unloaded.</summary>
    protected internal virtual void OnDisable()
    {
    }

    public override string ToString() => GetType().Name + " " + name;
}
