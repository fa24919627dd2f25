namespace RecoilTide.Persistence;

/// <summary>
/// A data asset that keeps its own slice of the save container. All three touch the in-memory
/// container only; the file is written by <see cref="SaveData.SaveGame"/>.
/// </summary>
public interface ISaveLoadSO
{
    /// <summary>Writes the asset's state into the container.</summary>
    void Save();

    /// <summary>Reads the asset's state back from the container.</summary>
    void Load();

    /// <summary>Removes the asset's slice from the container.</summary>
    void Delete();
}
