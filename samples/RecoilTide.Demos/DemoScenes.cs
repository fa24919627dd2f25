using RecoilTide.Platform;

namespace RecoilTide.Demos;

/// <summary>
/// Small scenes that show one piece of the engine in the real window (by NAME on the demos' command line), for checking how
/// it looks. They use the game's art and fonts but none of its rules.
/// </summary>
internal static class DemoScenes
{
    /// <summary>The names the demos' command line accepts.</summary>
    public static readonly string[] Names = [AudioDemo.Name, LightsDemo.Name, "widgets", PresentationDemo.Name, TypeChecksDemo.Name];

    public static Action<Engine>? Find(string name) => name switch
    {
        AudioDemo.Name => AudioDemo.Build,
        LightsDemo.Name => LightsDemo.Build,
        "widgets" => WidgetsDemo.Build,
        PresentationDemo.Name => PresentationDemo.Build,
        TypeChecksDemo.Name => TypeChecksDemo.Build,
        _ => null,
    };
}
