using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Platform;

namespace RecoilTide.Desktop.Hosting;

/// <summary>What the window shares with its layers.</summary>
internal sealed class HostContext(Game game, GameApp app, GraphicsDevice device, SpriteBatch batch)
{
    public Game Game { get; } = game;

    public GameApp App { get; } = app;

    public Engine Engine => App.Engine;

    public GraphicsDevice Device { get; } = device;

    public SpriteBatch Batch { get; } = batch;

    /// <summary>Every painted sprite's texture by its key (the art layer fills it at load).</summary>
    public Dictionary<string, Texture2D> Textures { get; } = new(StringComparer.Ordinal);

    /// <summary>The game's typefaces.</summary>
    public GameFonts Fonts { get; set; } = null!;

    /// <summary>A 1×1 white texture for solid fills.</summary>
    public Texture2D WhitePixel { get; set; } = null!;

    public int BackBufferWidth => Device.PresentationParameters.BackBufferWidth;

    public int BackBufferHeight => Device.PresentationParameters.BackBufferHeight;

    /// <summary>
    /// The premultiplied colour of a translucent veil the interface lays over the whole world this
    /// frame (a screen's backdrop), known before the world is drawn; null without one.
    /// </summary>
    public Color? Veil { get; set; }

    /// <summary>Whether the world is drawn already veiled this frame, so the interface leaves the veil out.</summary>
    public bool VeilDrawn { get; set; }

    /// <summary>Asks the world whether it will draw itself under this veil this frame.</summary>
    public Func<Color, bool>? VeilWorld { get; set; }

    /// <summary>Seconds of the frame being drawn.</summary>
    public float FrameSeconds { get; set; }
}
