namespace RecoilTide.Platform;

/// <summary>The application's data assets. Loading enables each once; unloading disables them.</summary>
public sealed class DataAssetSet
{
    private readonly List<DataAsset> assets = new();

    public IReadOnlyList<DataAsset> Assets => assets;

    public bool IsLoaded { get; private set; }

    public T Add<T>(T asset) where T : DataAsset
    {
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
