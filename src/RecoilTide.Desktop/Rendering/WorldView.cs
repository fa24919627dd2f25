using System.Numerics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Desktop.Rendering;

/// <summary>The view of one frame: where the camera looks, how many pixels a world unit is, the target's size.</summary>
internal readonly struct WorldView
{
    /// <summary>Half the view's height when the scene has no camera.</summary>
    public const float DefaultOrthographicSize = 5f;

    public WorldView(Vector2 centre, float orthographicSize, int width, int height)
    {
        Centre = centre;
        OrthographicSize = orthographicSize;
        Width = width;
        Height = height;
        PixelsPerUnit = Math.Max(1, height) / (2f * orthographicSize); // as the camera's: finite with no pixels
    }

    public Vector2 Centre { get; }

    public float OrthographicSize { get; }

    public int Width { get; }

    public int Height { get; }

    public float PixelsPerUnit { get; }

    public static WorldView Of(Camera? camera, int width, int height) =>
        camera is null
            ? new WorldView(Vector2.Zero, DefaultOrthographicSize, width, height)
            : new WorldView(camera.ViewCentre, camera.OrthographicSize, width, height);

    /// <summary>The same view drawn into a target of another size (the light map's).</summary>
    public WorldView Resized(int width, int height) => new(Centre, OrthographicSize, width, height);

    public Microsoft.Xna.Framework.Vector2 ToScreen(float x, float y)
    {
        Vector2 p = Camera.Project(new Vector3(x, y, 0f), Centre, OrthographicSize, Width, Height);
        return new Microsoft.Xna.Framework.Vector2(p.X, p.Y);
    }

    /// <summary>True when a circle of the radius in pixels around the screen point may show.</summary>
    public bool MayShow(Microsoft.Xna.Framework.Vector2 screen, float radiusPixels) =>
        screen.X + radiusPixels >= 0f && screen.X - radiusPixels <= Width &&
        screen.Y + radiusPixels >= 0f && screen.Y - radiusPixels <= Height;
}
