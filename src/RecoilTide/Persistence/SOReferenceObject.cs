using RecoilTide.Platform;

namespace RecoilTide.Persistence;

/// <summary>
/// A fixed, ordered list of data assets, so the save file can name an asset by its position. Entries
/// are only ever appended between versions: saved positions refer to them. A position whose asset was
/// withdrawn stays as an empty entry, so the ones after it keep their places.
/// </summary>
public sealed class SOReferenceObject : DataAsset
{
    private readonly DataAsset?[]? scriptableObjects;

    public SOReferenceObject(string name, params DataAsset?[]? entries)
    {
        Name = name;
        scriptableObjects = entries is null ? null : (DataAsset?[])entries.Clone();
    }

    /// <summary>Entries in the registry.</summary>
    public int Count => scriptableObjects?.Length ?? 0;

    /// <summary>The asset at <paramref name="index"/>, or null (an out-of-range index, or one whose asset
    /// was withdrawn, is logged).</summary>
    public DataAsset? GetObjectAtIndex(int index)
    {
        if (scriptableObjects is null)
        {
            return null;
        }

        if ((uint)index >= (uint)scriptableObjects.Length || scriptableObjects[index] is null)
        {
            Log.Error("SOReferenceObject/GetObjectAtIndex", "index out of bounds");
            return null;
        }

        return scriptableObjects[index];
    }

    /// <summary>The first position that holds this very asset, or −1.</summary>
    public int GetIndexOfObject(DataAsset? obj)
    {
        if (scriptableObjects is null || obj is null)
        {
            return -1;
        }

        for (int i = 0; i < scriptableObjects.Length; i++)
        {
            if (ReferenceEquals(scriptableObjects[i], obj))
            {
                return i;
            }
        }

        return -1;
    }
}
