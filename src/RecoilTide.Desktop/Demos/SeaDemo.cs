using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;

namespace RecoilTide.Desktop.Demos;

/// <summary>
/// The game's sea and daylight under a camera that cruises a wide circle far beyond the first block of
/// tiles (--demo sea), with a short day, so a few seconds show the water without end at dusk.
/// </summary>
internal static class SeaDemo
{
    public const string Name = "sea";

    /// <summary>Seconds of the demo's day: dusk after a couple of seconds, night at four.</summary>
    public const float DayLength = 8f;

    public static void Build(Engine engine)
    {
        engine.BackgroundColour = GameScene.SeaColour;
        DataAssetSet assets = GameAssets.Create();
        GameAssets.Get<SharedVariable<bool>>(assets, GameAssets.GameStarted).Value = true;
        Player player = engine.CreateObject("Player", active: false).AddComponent<Player>();
        Camera camera = WorldContent.Build(engine, assets, player);
        engine.Find("Global Light")!.GetComponent<DayNightCycle>()!.cycleDuration = DayLength;
        camera.GameObject.AddComponent<Cruise>();
    }

    /// <summary>Drives its object round a circle of 60 units at 25 units a second, as fast as a craft flies.</summary>
    private sealed class Cruise : Component
    {
        private const float Radius = 60f;
        private const float Speed = 25f;
        private float angle;

        protected override void Update()
        {
            angle += Speed / Radius * Time.DeltaTime;
            Transform.Position = new Vector3(Radius * MathF.Cos(angle) - Radius, Radius * MathF.Sin(angle), -10f);
        }
    }
}
