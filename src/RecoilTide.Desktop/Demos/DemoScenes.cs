using RecoilTide.Platform;

namespace RecoilTide.Desktop.Demos;

/// <summary>
/// Small scenes that show one piece of the engine in the real window (--demo NAME), for checking how
/// it looks. They use the game's art and fonts but none of its rules.
/// </summary>
internal static class DemoScenes
{
    /// <summary>Names accepted by --demo.</summary>
    public static readonly string[] Names = [AudioDemo.Name, LightsDemo.Name, "widgets", PresentationDemo.Name];

    public static Action<Engine>? Find(string name) => name switch
    {
        AudioDemo.Name => AudioDemo.Build,
        LightsDemo.Name => LightsDemo.Build,
        "widgets" => WidgetsDemo.Build,
        PresentationDemo.Name => PresentationDemo.Build,
        _ => null,
    };
}
