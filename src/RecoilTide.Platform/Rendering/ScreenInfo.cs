namespace RecoilTide.Platform.Rendering;

/// <summary>The size of the view in pixels. The host keeps it current; headless runs keep the default.</summary>
public sealed class ScreenInfo
{
    public int Width { get; set; } = 1920;

    public int Height { get; set; } = 1080;

    public float Aspect => Height > 0 ? (float)Width / Height : 1f;
}
