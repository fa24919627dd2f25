using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// Loads every save-able data asset of its list when the scene is made, and saves or deletes them all
/// on request, in list order. Assets that keep no slice of the save are in the list harmlessly.
/// </summary>
public class SOManager : Component
{
    /// <summary>The assets this manager handles; set by the scene before it wakes.</summary>
    internal DataAsset?[] scriptableObjects = [];

    private List<ISaveLoadSO> saveLoaders = new();

    /// <summary>The save-able assets, in list order.</summary>
    internal IReadOnlyList<ISaveLoadSO> SaveLoaders => saveLoaders;

    protected override void Awake()
    {
        saveLoaders = new List<ISaveLoadSO>(scriptableObjects.Length);
        foreach (DataAsset? asset in scriptableObjects)
        {
            if (asset is ISaveLoadSO saveLoader)
            {
                saveLoaders.Add(saveLoader);
            }
        }

        Load();
    }

    /// <summary>Writes every asset's slice into the in-memory save container; never the file.</summary>
    public void Save()
    {
        foreach (ISaveLoadSO saveLoader in saveLoaders)
        {
            saveLoader.Save();
        }
    }

    /// <summary>Reads every asset's slice back from the container.</summary>
    public void Load()
    {
        foreach (ISaveLoadSO saveLoader in saveLoaders)
        {
            saveLoader.Load();
        }
    }

    /// <summary>Removes every asset's slice from the container (memory only).</summary>
    public void Delete()
    {
        foreach (ISaveLoadSO saveLoader in saveLoaders)
        {
            saveLoader.Delete();
        }
    }
}
