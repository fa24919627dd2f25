using System.Numerics;

namespace RecoilTide.Platform.UI;

/// <summary>
/// The root of a tree of widgets drawn over the world. Widgets are laid out in canvas units against a
/// reference resolution; the canvas scales them to the window, matching between width and height, so
/// the interface looks the same at any window size. Higher sort orders draw on top and take the pointer first.
/// </summary>
public sealed class Canvas : Component
{
    private int sortOrder;

    /// <summary>The size the layout is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920f, 1080f);

    /// <summary>0 scales with the width only, 1 with the height only; between them, a blend on a log scale.</summary>
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>
    /// The part of the layout, in canvas units around its centre, that every window must show whole;
    /// zero (the default) sets no such bound. Matching alone lets a window far from the reference's
    /// shape (portrait, or very wide and short) cut off the edges of wide or tall screens; with this
    /// set, such a window scales down a little further instead.
    /// </summary>
    public Vector2 SafeAreaSize { get; set; }

    /// <summary>The looks of the widgets made under this canvas; null takes the theme of the canvas
    /// above, or <see cref="UiTheme.Default"/>.</summary>
    public UiTheme? Theme { get; set; }

    public int SortOrder
    {
        get => sortOrder;
        set
        {
            if (sortOrder != value)
            {
                sortOrder = value;
                if (IsActiveAndEnabled)
                {
                    Engine.GetSystem<EventSystem>().CanvasOrderChanged();
                }
            }
        }
    }

    /// <summary>Registration order, to break ties between equal sort orders (later on top).</summary>
    internal int RegistrationIndex { get; set; }

    /// <summary>Screen pixels per canvas unit at the current window size.</summary>
    public float ScaleFactor => ScaleFor(Engine.Screen.Width, Engine.Screen.Height);

    /// <summary>The canvas's size in canvas units at the current window size.</summary>
    public Vector2 Size
    {
        get
        {
            float scale = ScaleFactor;
            return new Vector2(Engine.Screen.Width / scale, Engine.Screen.Height / scale);
        }
    }

    /// <summary>The scale for a window of the given size (the reference resolution gives 1).</summary>
    public float ScaleFor(int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || ReferenceResolution.X <= 0f || ReferenceResolution.Y <= 0f)
        {
            return 1f;
        }

        float logWidth = MathF.Log2(screenWidth / ReferenceResolution.X);
        float logHeight = MathF.Log2(screenHeight / ReferenceResolution.Y);
        float match = Mathf.Clamp01(MatchWidthOrHeight);
        float scale = MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
        if (SafeAreaSize.X > 0f)
        {
            scale = MathF.Min(scale, screenWidth / SafeAreaSize.X);
        }

        if (SafeAreaSize.Y > 0f)
        {
            scale = MathF.Min(scale, screenHeight / SafeAreaSize.Y);
        }

        return scale;
    }

    /// <summary>Screen pixels (y up) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => screen / ScaleFactor;

    protected internal override void OnEnable() => Engine.GetSystem<EventSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<EventSystem>().Unregister(this);
}
