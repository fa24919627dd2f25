using RecoilTide.Persistence;
using RecoilTide.Platform;

namespace RecoilTide.Demos;

/// <summary>
/// The "save-stress" run: loads the save, then saves a growing container over and over,
/// as fast as it goes, so that a test can kill the process in the middle of a write and check that
/// what is left on disk still loads. Prints "ready" once the first save is on disk.
/// </summary>
internal static class SaveStressRunner
{
    /// <summary>Stops by itself eventually, should nobody kill it.</summary>
    private const int MaxSaves = 20_000;

    public static int Run(string dataDirectory, TextWriter output)
    {
        AppPaths.PersistentDataPath = dataDirectory;
        SaveData.LoadGame();
        BinaryDataContainer save = SaveData.saveGame;
        for (int i = 0; i < MaxSaves; i++)
        {
            save.IncrementPlaytime(1);
            save.currencyData = new CurrencyData(save.playtime * 10);
            save.miscData["Stress" + (save.playtime % 400)] = (ulong)save.playtime;
            SaveData.SaveGame();
            if (i == 0)
            {
                output.WriteLine("ready " + save.playtime);
                output.Flush();
            }
        }

        return 0;
    }
}
