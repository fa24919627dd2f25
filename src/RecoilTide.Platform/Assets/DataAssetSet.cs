/*
 * Holds assets in the order they were added and drives their OnEnable and OnDisable calls. Load
 * and Unload switch the whole set, while Add enables a newcomer at once if the set is already
 * loaded. The Loaded flag on each asset, not the set's own IsLoaded, prevents a second OnEnable
 * and decides who gets OnDisable.
 */
namespace RecoilTide.Platform;

/// <summary>The application's data assets. Loading enables each once; unloading disables them.</summary>
public sealed class DataAssetSet
{
    private readonly List<DataAsset> assets = new();

    public IReadOnlyList<DataAsset> Assets => assets;

    public bool IsLoaded { get; private set; }

    /// <summary>Adds an asset; adding the same one again changes nothing. A second asset of the same
    /// kind and name is kept but logged, because the save file tells such assets apart by name.</summary>
    public T Add<T>(T asset) where T : DataAsset
    {
        ArgumentNullException.ThrowIfNull(asset);
        for (int i = 0; i < assets.Count; i++)
        {
            DataAsset existing = assets[i];
            if (ReferenceEquals(existing, asset))
            {
                return asset;
            }

            // Only exactly equal runtime types clash, and assets with an empty name are exempt.
            if (existing.GetType() == asset.GetType() && asset.Name.Length > 0 && existing.Name == asset.Name)
            {
                Log.Error("DataAssetSet/Add", "Two " + asset.GetType().Name + " assets are named " + asset.Name);
            }
        }

        assets.Add(asset);
        if (IsLoaded)
        {
            Enable(asset);
        }

        return asset;
    }

    public void AddRange(IEnumerable<DataAsset> items)
    {
        foreach (DataAsset a in items)
        {
            Add(a);
        }
    }

    /// <summary>
    /// Returns the first match in the order of adding, so the earlier of two namesakes wins; null
    /// if there is none.
    /// </summary>
    public T? Find<T>(string name) where T : DataAsset
    {
        foreach (DataAsset a in assets)
        {
            if (a is T match && a.Name == name)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Appends to the caller's list without clearing it; T may also be an interface.
    /// </summary>
    public void OfType<T>(List<T> results) where T : class
    {
        foreach (DataAsset a in assets)
        {
            if (a is T match)
            {
                results.Add(match);
            }
        }
    }

    public void Load()
    {
        if (IsLoaded)
        {
            return;
        }

        // Set before the loop so that an asset added from within an OnEnable is enabled by Add;
        // the array copy lets the list grow meanwhile.
        IsLoaded = true;
        foreach (DataAsset a in assets.ToArray())
        {
            Enable(a);
        }
    }

    public void Unload()
    {
        if (!IsLoaded)
        {
            return;
        }

        // Cleared first, so an asset added during an OnDisable is stored but not enabled.
        IsLoaded = false;
        foreach (DataAsset a in assets.ToArray())
        {
            if (!a.Loaded)
            {
                continue;
            }

            a.Loaded = false;
            try
            {
                a.OnDisable();
            }
            catch (Exception e)
            {
                Log.Exception(a.GetType().Name + "/OnDisable", e);
            }
        }
    }

    private static void Enable(DataAsset a)
    {
        if (a.Loaded)
        {
            return;
        }

        // Marked before the call, so an asset whose OnEnable throws still counts as loaded and
        // gets its OnDisable later. The exception is logged and the remaining assets carry on.
        a.Loaded = true;
        try
        {
            a.OnEnable();
        }
        catch (Exception e)
        {
            Log.Exception(a.GetType().Name + "/OnEnable", e);
        }
    }
}
