using System.Numerics;
using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Presentation;

namespace RecoilTide.Content;

/// <summary>The world behind the interface: the camera, the daylight that turns to night and back during
/// a round, and the endless sea the craft floats on.</summary>
public static class WorldContent
{
    /// <summary>Half the view's height in world units: room to see enemies coming from every side.</summary>
    public const float ViewHalfHeight = 6f;

    /// <summary>World units one painted water tile covers; its waves repeat within it.</summary>
    public const float WaterRepeat = 6.5f;

    /// <summary>Tile edge in view half-extents: three makes the block of four tiles three views wide,
    /// so it moves only every few seconds of fast travel.</summary>
    public const float SeaTileViews = 3f;

    /// <summary>A day and a night in seconds: a round that lasts gets to see the dark and the dawn.</summary>
    public const float DayLength = 60f;

    /// <summary>Full light at noon; at midnight the sea keeps enough light to read enemies by, while the
    /// craft's lamp and every glow stand out.</summary>
    public const float DayIntensity = 1f;

    public const float NightIntensity = 0.3f;

    public static Camera Build(Engine engine, DataAssetSet assets, Player player)
    {
        GameObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        cameraObject.AddComponent<CameraImpulseListener>();

        GameObject lightObject = engine.CreateObject("Global Light", active: false);
        Light2D daylight = lightObject.AddComponent<Light2D>();
        daylight.Type = LightType.Global;
        daylight.Colour = Colour.White;
        daylight.Intensity = DayIntensity;
        DayNightCycle cycle = lightObject.AddComponent<DayNightCycle>();
        cycle.dayIntensity = DayIntensity;
        cycle.nightIntensity = NightIntensity;
        cycle.cycleDuration = DayLength;
        cycle.timeOfDay = GameAssets.Get<SharedVariable<float>>(assets, GameAssets.TimeOfDay);
        cycle.gameStarted = GameAssets.Get<SharedVariable<bool>>(assets, GameAssets.GameStarted);
        cycle.player = player;
        lightObject.SetActive(true);

        // the sea follows the camera, so wherever the craft takes the view there is water under it
        GameObject sea = engine.CreateObject("Sea", cameraObject.Transform, active: false);
        InfiniteBackground background = sea.AddComponent<InfiniteBackground>();
        background.cam = camera;
        background.sizeMultiplier = SeaTileViews;
        background.player = player;
        background.waterObjectTransforms = new Transform[4];
        for (int i = 0; i < 4; i++)
        {
            GameObject tile = engine.CreateObject("Sea Tile " + i);
            SpriteRenderer water = tile.AddComponent<SpriteRenderer>();
            water.Sprite = GameSprites.Water;
            water.TileRepeat = WaterRepeat;
            water.SortingOrder = -100;
            background.waterObjectTransforms[i] = tile.Transform;
        }

        sea.SetActive(true);
        return camera;
    }
}
