using System.Diagnostics;
using System.Globalization;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop;

/// <summary>
/// The baseline of the window's frame figures: a window with the game's settings (size or fullscreen,
/// the 300 fps fixed step or uncapped, vertical sync off) that only clears its picture. What the game's
/// window draws is judged by its frame rate against this one's on the same machine at the same moment.
/// </summary>
internal sealed class EmptyWindow : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly LaunchOptions launch;
    private readonly FrameClock frameClock = new();
    private readonly Stopwatch runClock = new();
    private long framesDrawn;
    private long updates;
    private double wallSeconds;
    private bool steady;

    public EmptyWindow(LaunchOptions launch)
    {
        this.launch = launch;
        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = 1280,
            PreferredBackBufferHeight = 720,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        IsMouseVisible = true;
        IsFixedTimeStep = !launch.Uncapped;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 300);
        Window.AllowUserResizing = true;
        Window.Title = "Recoil Tide (empty)";
    }

    protected override void Initialize()
    {
        if (launch.Fullscreen == true)
        {
            // as the game's window does it: a borderless window covering the display, then fullscreen
            DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.ApplyChanges();
            Window.Position = Point.Zero;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }

        base.Initialize();
        runClock.Start();
    }

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        wallSeconds += gameTime.ElapsedGameTime.TotalSeconds;
        updates++;
        base.Update(gameTime);
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        GraphicsDevice.Clear(new XnaColor(0.02f, 0.07f, 0.12f, 1f));
        framesDrawn++;
        if (!steady && launch.Seconds is { } at && wallSeconds >= at * 0.2)
        {
            // the same steady part as the game window's
            steady = true;
            frameClock.StartSteady(Stopwatch.GetTimestamp());
        }

        base.Draw(gameTime);
        if (launch.Seconds is { } limit && wallSeconds >= limit)
        {
            Exit();
        }
    }

    protected override void EndDraw()
    {
        base.EndDraw();
        frameClock.Presented(Stopwatch.GetTimestamp());
    }

    /// <summary>The same frame figures as the game window's summary, on one JSON line.</summary>
    public string Summary()
    {
        runClock.Stop();
        double wall = runClock.Elapsed.TotalSeconds;
        var report = new RunReport();
        report.Set("window", "empty");
        report.Set("frames", framesDrawn);
        report.Set("updates", updates);
        report.Set("wallSeconds", wall);
        report.Set("framesPerSecond", framesDrawn / Math.Max(wall, 1e-9));
        frameClock.Report(report, Stopwatch.GetTimestamp());
        report.Set("uncapped", launch.Uncapped);
        PresentationParameters p = GraphicsDevice.PresentationParameters;
        report.Set("screen", p.BackBufferWidth.ToString(CultureInfo.InvariantCulture) + "x" + p.BackBufferHeight.ToString(CultureInfo.InvariantCulture));
        return report.ToJson();
    }
}
