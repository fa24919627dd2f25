using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>Every data asset of the game, made once for the run of the application.</summary>
public static class GameAssets
{
    public static DataAssetSet Create()
    {
        var set = new DataAssetSet();
        return set;
    }
}
