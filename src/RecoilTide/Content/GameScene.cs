using RecoilTide.Platform;

namespace RecoilTide.Content;

/// <summary>The one game scene. Objects are created in a fixed order: the game manager's Awake loads
/// the save before any other manager's Awake reads it.</summary>
public static class GameScene
{
    /// <summary>The deep-sea blue behind everything.</summary>
    public static readonly Colour SeaColour = new(0.04f, 0.16f, 0.27f);

    public static void Build(Engine engine, GameApp app)
    {
        engine.BackgroundColour = SeaColour;
    }
}
