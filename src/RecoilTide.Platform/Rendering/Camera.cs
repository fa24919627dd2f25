using System.Numerics;

namespace RecoilTide.Platform.Rendering;

/// <summary>
/// An orthographic camera looking along +Z at the play plane. The view is always
/// 2 × <see cref="OrthographicSize"/> world units high; its width follows the window's aspect.
/// Screen points are in pixels as the window shows them: origin at the top-left, y down.
/// </summary>
public sealed class Camera : Component
{
    private float orthographicSize = 5f;

    /// <summary>Half the view's height in world units.</summary>
    public float OrthographicSize
    {
        get => orthographicSize;
        set
        {
            if (!(value > 0f) || float.IsInfinity(value))
            {
                Log.Error("Camera/OrthographicSize", "The size must be positive and finite, not " + value);
                return;
            }

            orthographicSize = value;
        }
    }

    /// <summary>The window's size in pixels.</summary>
    public ScreenInfo Screen => Engine.Screen;

    /// <summary>Where the impulse listener has pushed the view this frame.</summary>
    public Vector2 ShakeOffset { get; private set; }

    /// <summary>The centre of the view on the play plane, shake included.</summary>
    public Vector2 ViewCentre
    {
        get
        {
            Vector3 p = Transform.Position;
            return new Vector2(p.X, p.Y) + ShakeOffset;
        }
    }

    /// <summary>Half the view's width in world units.</summary>
    public float HalfWidth => orthographicSize * Screen.Aspect;

    /// <summary>Screen pixels per world unit.</summary>
    public float PixelsPerUnit => Math.Max(1, Screen.Height) / (2f * orthographicSize);

    public Vector2 WorldToScreen(Vector3 world) => Project(world, ViewCentre, orthographicSize, Screen.Width, Screen.Height);

    /// <summary>The point of the play plane (z = 0) under a screen pixel.</summary>
    public Vector3 ScreenToWorld(Vector2 screen)
    {
        Vector2 w = Unproject(screen, ViewCentre, orthographicSize, Screen.Width, Screen.Height);
        return new Vector3(w.X, w.Y, 0f);
    }

    /// <summary>World to screen pixels for any view: what the window uses when the scene has no camera.</summary>
    public static Vector2 Project(Vector3 world, Vector2 viewCentre, float orthographicSize, int screenWidth, int screenHeight)
    {
        // a minimised window reports no pixels: keep the numbers finite
        float ppu = Math.Max(1, screenHeight) / (2f * orthographicSize);
        return new Vector2(
            screenWidth * 0.5f + (world.X - viewCentre.X) * ppu,
            screenHeight * 0.5f - (world.Y - viewCentre.Y) * ppu);
    }

    public static Vector2 Unproject(Vector2 screen, Vector2 viewCentre, float orthographicSize, int screenWidth, int screenHeight)
    {
        float ppu = Math.Max(1, screenHeight) / (2f * orthographicSize);
        return new Vector2(
            viewCentre.X + (screen.X - screenWidth * 0.5f) / ppu,
            viewCentre.Y - (screen.Y - screenHeight * 0.5f) / ppu);
    }

    internal void SetShakeOffset(Vector2 offset) => ShakeOffset = offset;

    protected internal override void OnEnable() => Engine.GetSystem<RenderingSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderingSystem>().Unregister(this);
}
