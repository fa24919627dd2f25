namespace RecoilTide.Platform;

/// <summary>Where the application keeps its files. The host sets the folder once at start.</summary>
public static class AppPaths
{
    public const string ApplicationFolderName = "RecoilTide";

    private static string? persistentDataPath;

    /// <summary>The persistent data folder: --data-dir, else the per-user data folder + "RecoilTide".</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        set => persistentDataPath = value;
    }

    public static string DefaultDataPath() =>
        Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            ApplicationFolderName);
}
