using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>Every data asset of the game, made once for the run of the application.</summary>
public static class GameAssets
{
    /// <summary>True while a round is in progress.</summary>
    public const string GameStarted = "gameStarted";

    /// <summary>The round clock in seconds of unpaused play.</summary>
    public const string TimeSinceGameStart = "timeSinceGameStart";

    /// <summary>The lifetime high score. The save file keys it by this name, and the cloud dialog reads it.</summary>
    public const string HighScore = "HighScore";

    /// <summary>Every Gear ever earned. Its name is its key in the save file: never rename it.</summary>
    public const string LifetimeCurrency = "LifetimeCurrency";

    /// <summary>Position in the day-night cycle, 0 at its start to 1 at its end, darkest at 0.5.</summary>
    public const string TimeOfDay = "TimeOfDay";

    public static DataAssetSet Create()
    {
        var set = new DataAssetSet();
        set.Add(new SharedVariable<bool>(GameStarted, false));
        set.Add(new SharedVariable<float>(TimeSinceGameStart, 0f));
        set.Add(new MonitoredVariableInt(HighScore));
        set.Add(new MonitoredVariableUlong(LifetimeCurrency));
        set.Add(new SharedVariable<float>(TimeOfDay, 0f));
        GunContent.AddAssets(set);
        EnemyContent.AddAssets(set);
        DropContent.AddAssets(set);

        // after every other item's content: the shop uses items others authored as they are
        ShopContent.AddAssets(set);
        ProgressContent.AddAssets(set);
        return set;
    }

    /// <summary>An asset the set must hold; a missing one is a fault of this file, said plainly.</summary>
    public static T Get<T>(DataAssetSet set, string name) where T : DataAsset =>
        set.Find<T>(name) ?? throw new InvalidOperationException("The game's assets lack " + typeof(T).Name + " " + name + ".");
}
