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

    /// <summary>Seconds of the frame being drawn.</summary>
    public float FrameSeconds { get; set; }
}
