namespace RecoilTide.Platform;

/// <summary>Where the application keeps its files. The host names the application and sets the folder
/// once at start.</summary>
public static class AppPaths
{
    /// <summary>The application's name as the host gives it: the name of its per-user data folder and of
    /// its data folder's lock. Until the host names it, the running program's own.</summary>
    public static string ApplicationName { get; set; } = AppDomain.CurrentDomain.FriendlyName;

    private static string? persistentDataPath;

    /// <summary>The persistent data folder: the one the host sets, else the per-user data folder + the application's name.</summary>
    public static string PersistentDataPath
    {
        get => persistentDataPath ??= DefaultDataPath();
        set => persistentDataPath = value;
    }

    public static string DefaultDataPath() =>
        Path.Combine(
            Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create),
            ApplicationName);
}
