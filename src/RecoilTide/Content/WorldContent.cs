using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Content;

/// <summary>The world behind the interface: the camera, the daylight and the sea the craft floats on.</summary>
public static class WorldContent
{
    /// <summary>Half the view's height in world units: room to see enemies coming from every side.</summary>
    public const float ViewHalfHeight = 6f;

    /// <summary>World units one painted water tile covers; its waves repeat within it.</summary>
    public const float WaterRepeat = 6.5f;

    /// <summary>Half the side of the sea laid under the start: several views wide, so the water
    /// reaches past any window's edge around the origin.</summary>
    public const float SeaHalfSize = 40f;

    public static Camera Build(Engine engine)
    {
        GameObject cameraObject = engine.CreateObject("Main Camera");
        cameraObject.Tag = "MainCamera";
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        cameraObject.AddComponent<CameraImpulseListener>();

        Light2D daylight = engine.CreateObject("Global Light").AddComponent<Light2D>();
        daylight.Type = LightType.Global;
        daylight.Colour = Colour.White;
        daylight.Intensity = 1f;

        GameObject sea = engine.CreateObject("Sea");
        sea.Transform.Position = new Vector3(0f, 0f, 1f);
        sea.Transform.LocalScale = new Vector3(SeaHalfSize * 2f, SeaHalfSize * 2f, 1f);
        SpriteRenderer water = sea.AddComponent<SpriteRenderer>();
        water.Sprite = GameSprites.Water;
        water.TileRepeat = WaterRepeat;
        water.SortingOrder = -100;
        return camera;
    }
}
