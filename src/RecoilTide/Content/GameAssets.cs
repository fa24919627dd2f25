using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>Every data asset of the game, made once for the run of the application.</summary>
public static class GameAssets
{
    /// <summary>True while a round is in progress.</summary>
    public const string GameStarted = "gameStarted";

    /// <summary>The round clock in seconds of unpaused play.</summary>
    public const string TimeSinceGameStart = "timeSinceGameStart";

    public static DataAssetSet Create()
    {
        var set = new DataAssetSet();
        set.Add(new SharedVariable<bool>(GameStarted, false));
        set.Add(new SharedVariable<float>(TimeSinceGameStart, 0f));
        EnemyContent.AddAssets(set);
        return set;
    }

    /// <summary>An asset the set must hold; a missing one is a fault of this file, said plainly.</summary>
    public static T Get<T>(DataAssetSet set, string name) where T : DataAsset =>
        set.Find<T>(name) ?? throw new InvalidOperationException("The game's assets lack " + typeof(T).Name + " " + name + ".");
}
