using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Desktop.Rendering;
using RecoilTide.Platform;
using XnaColor = Microsoft.Xna.Framework.Color;

namespace RecoilTide.Desktop;

/// <summary>
/// The game's window: vsync off and the frame-rate target the game asks for, resizable, F11 or
/// Alt+Enter for borderless fullscreen, focus loss = application pause, close = application quit.
/// </summary>
internal sealed class GameWindow : Game
{
    private readonly GraphicsDeviceManager graphics;
    private readonly GameApp app;
    private readonly LaunchOptions launch;
    private readonly List<IHostLayer> layers;
    private readonly ApplicationEvents applicationEvents;
    private readonly WindowedSize windowedSize;

    /// <summary>Where the window was when the game last quit, updated as it moves, written at quit.</summary>
    private readonly WindowPlacement placement;
    private readonly string dataDirectory;
    private readonly bool placementWritable;
    private HostContext context = null!;
    private SpriteBatch batch = null!;
    private KeyboardState previousKeys;
    private int appliedFrameRate = int.MinValue;
    private int appliedVSync = int.MinValue;
    private bool quitAfterDraw;
    private bool fullscreen;
    private bool screenshotTaken;
    private readonly PosixSignalRegistration[] signals;
    private volatile bool exitRequested;
    private readonly QuitWatchdog quitWatchdog = new();
    private double wallSeconds;
    private double fpsWindowStart;
    private int fpsFrames;
    private double fps;
    private int fpsFigure;
    private readonly string?[] fpsTexts = new string?[2000];
    private readonly Stopwatch runClock = new();
    private long framesDrawn;
    private long updates;
    private long allocationStartFrame = -1;
    private long allocatedBefore;

    // where the last frame drawn left the count: the quit (its digest, its save) comes after the steady part
    private long allocatedAtLastFrame;
    private long lastMeasuredFrame;

    // the steady part's bytes apart by where they were made, as the headless run counts them: in the
    // frames of a round, and in the frames around them (a round's end, the save, the shop, the title)
    private SharedVariable<bool>? inRound;
    private bool roundAtLastFrame;
    private long roundBytes;
    private long roundFrames;
    private long transitionBytes;
    private string? stateDigest;
    private readonly FrameClock frameClock = new();
    private readonly ReplayHost replays;

    // the game's build (its milliseconds) and the fonts, made on the thread pool while the device is made
    private Task<double>? building;
    private Task<GameFonts>? fontsLoading;

    // a focus change met while the game is being built, passed on once it is
    private bool? focusWhileBuilding;

    private GameWindow(GameOptions options, LaunchOptions launch, WindowPlacement placement, bool placementWritable, Task<GameApp> making,
        Task<double>? building, IReadOnlyList<IHostLayer>? extraLayers)
    {
        this.launch = launch;
        dataDirectory = options.DataDirectory;
        this.placement = placement;
        this.placementWritable = placementWritable;
        windowedSize = new WindowedSize(placement.width, placement.height);
        app = making.GetAwaiter().GetResult();
        replays = new ReplayHost(app);
        this.building = building;

        graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = windowedSize.Width,
            PreferredBackBufferHeight = windowedSize.Height,
            SynchronizeWithVerticalRetrace = false,
            HardwareModeSwitch = false,
            IsFullScreen = false,
        };
        IsMouseVisible = true;

        // uncapped: frames as fast as the machine draws them, for measuring the renderer
        IsFixedTimeStep = !launch.Uncapped;
        TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / RecoilTide.Platform.GameTime.DefaultTargetFrameRate);
        Window.AllowUserResizing = true;
        Window.ClientSizeChanged += (_, _) => RememberWindowedSize();
        Window.Title = "Recoil Tide";

        // typed characters (Backspace as '\b') reach the text fields of the interface
        // (a replay types what was typed then, not what the keyboard types now)
        Window.TextInput += (_, e) =>
        {
            if (!replays.Playing)
            {
                app.Engine.GetSystem<RecoilTide.Platform.Input.InputSystem>().State.Type(e.Character);
            }
        };
        layers = HostLayers.Create(options.Mute);
        layers.AddRange(extraLayers ?? []);
        applicationEvents = new ApplicationEvents(app.Engine) { Raised = replays.Paused, FocusIgnored = replays.Playing };
        Activated += (_, _) => SetFocus(true);
        Deactivated += (_, _) => SetFocus(false);

        // Ctrl+C, a polite kill or closing the terminal closes the window the normal way, so the game
        // still saves on quit
        signals =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGHUP, OnSignal),
        ];
    }

    public int ExitCode { get; private set; }

    /// <summary>True once the window, its device and the game are up.</summary>
    public bool Ready { get; private set; }

    /// <summary>Frames per second over the last half second, for the development readout.</summary>
    public double FramesPerSecond => fps;

    protected override void Initialize()
    {
        // a stored place off every screen attached now (one since unplugged) is ignored: the system places it
        if (placement.UsablePosition(WindowLibrary.Screens()) is var (x, y))
        {
            Window.Position = new Microsoft.Xna.Framework.Point(x, y);
        }

        // the device exists by now; going fullscreen before the content loads lets the scene be laid
        // out for the screen's size from its first frame
        if (launch.Fullscreen ?? placement.fullscreen)
        {
            // the window still has the library's first size here, not the player's: nothing to note
            SetFullscreen(true, noteWindow: false);
        }

        base.Initialize();
        Window.Title = "Recoil Tide";
    }

    /// <summary>
    /// Starts building the game (its data, its save, the scene) and loading the fonts on the thread pool,
    /// so that both are done while the window makes its device, which needs neither; the content's load
    /// waits for them. The scene is built for the size the back buffer is asked to have: the window's
    /// last size, or the screen's in fullscreen. Call it once before <see cref="Game.Run()"/>; the
    /// content's load builds the game itself if nobody did.
    /// </summary>
    public void StartBuilding()
    {
        fontsLoading ??= Task.Run(() => new GameFonts());
        if (building is not null)
        {
            return;
        }

        // the scene is built knowing the window's size, so what it lays out at creation fits it
        DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        bool full = launch.Fullscreen ?? placement.fullscreen;
        building = Task.Run(() => Build(app, full ? display.Width : windowedSize.Width, full ? display.Height : windowedSize.Height));
    }

    /// <summary>
    /// The window on the game of <paramref name="options"/>, or on <paramref name="scene"/> in its place,
    /// with <paramref name="extraLayers"/> after its own layers. The game's data and services are made on
    /// the thread pool while the window library starts; a window opening at its last size (not
    /// fullscreen, whose size only the started library knows) has its game built there too, from the start.
    /// </summary>
    public static GameWindow Create(GameOptions options, LaunchOptions launch, Action<Engine>? scene = null, IReadOnlyList<IHostLayer>? extraLayers = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(launch);
        WindowPlacement placement = WindowPlacement.Load(options.DataDirectory, out bool writable);
        Task<GameApp> making = Task.Run(() => new GameApp(options) { SceneOverride = scene });
        Task<double>? building = null;
        if (!(launch.Fullscreen ?? placement.fullscreen))
        {
            var size = new WindowedSize(placement.width, placement.height);
            building = making.ContinueWith(made => Build(made.GetAwaiter().GetResult(), size.Width, size.Height), CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        try
        {
            return new GameWindow(options, launch, placement, writable, making, building, extraLayers);
        }
        catch
        {
            // a window library that failed to start lets the game's making finish first
            WaitQuietly(building is null ? making : building);
            throw;
        }
    }

    /// <summary>Builds the game for a back buffer of the given size; its milliseconds.</summary>
    private static double Build(GameApp app, int width, int height)
    {
        // the scene is built knowing the window's size, so what it lays out at creation fits it
        app.Engine.Screen.Width = width;
        app.Engine.Screen.Height = height;
        var clock = Stopwatch.StartNew();
        app.Start();
        return clock.Elapsed.TotalMilliseconds;
    }

    protected override void LoadContent()
    {
        if (WindowLibrary.GraphicsExport("glFlush") is var flushAddress && flushAddress != IntPtr.Zero)
        {
            flush = Marshal.GetDelegateForFunctionPointer<FlushFunction>(flushAddress);
        }

        var loading = Stopwatch.StartNew();
        batch = new SpriteBatch(GraphicsDevice);
        context = new HostContext(this, app, GraphicsDevice, batch);
        var white = new Texture2D(GraphicsDevice, 1, 1);
        white.SetData([XnaColor.White]);
        context.WhitePixel = white;
        StartBuilding();

        context.Fonts = fontsLoading!.GetAwaiter().GetResult();
        double gameMs = building!.GetAwaiter().GetResult();
        if (focusWhileBuilding is { } focus)
        {
            focusWhileBuilding = null;
            applicationEvents.SetFocus(focus);
        }

        // a back buffer of another size than asked for (a window manager's choice) is the game's from now on
        app.Engine.Screen.Width = context.BackBufferWidth;
        app.Engine.Screen.Height = context.BackBufferHeight;
        double waitedMs = loading.Elapsed.TotalMilliseconds;
        foreach (IHostLayer layer in layers)
        {
            layer.Load(context);
        }

        Ready = true;
        runClock.Start();
        Log.Info("GameWindow/LoadContent", "Window ready, " + context.BackBufferWidth + "x" + context.BackBufferHeight + ", " + GraphicsAdapter.DefaultAdapter.Description +
            "; the game built in " + gameMs.ToString("0", CultureInfo.InvariantCulture) + " ms, the layers loaded in " +
            (loading.Elapsed.TotalMilliseconds - waitedMs).ToString("0", CultureInfo.InvariantCulture) + " ms, " +
            (Process.GetCurrentProcess().StartTime is var started ? (DateTime.Now - started).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture) : "?") + " ms after the process started");
    }

    protected override void Update(Microsoft.Xna.Framework.GameTime gameTime)
    {
        if (exitRequested)
        {
            // quit after this frame is drawn, the same way as at the end of --seconds
            quitAfterDraw = true;
        }

        if (workStart == 0)
        {
            // the frame's work starts here, after any wait of the frame rate's cap
            workStart = Stopwatch.GetTimestamp();
        }

        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        wallSeconds += dt;
        HandleWindowKeys();
        ApplyTimeSettings();
        context.FrameSeconds = dt;
        app.Engine.Screen.Width = GraphicsDevice.PresentationParameters.BackBufferWidth;
        app.Engine.Screen.Height = GraphicsDevice.PresentationParameters.BackBufferHeight;
        foreach (IHostLayer layer in layers)
        {
            layer.BeforeUpdate(context);
        }

        if (app.Engine.InFrame)
        {
            // MonoGame skips Draw when it falls behind; close the undrawn frame first
            app.Engine.EndFrame();
        }

        if (!replays.Finished)
        {
            app.Engine.Update(replays.BeforeUpdate(dt));
            updates++;
        }

        if (replays.Finished)
        {
            // the replay's last frame has run: it ends as a --seconds run does
            quitAfterDraw = true;
        }

        if (launch.Seconds is { } limit && wallSeconds >= limit)
        {
            // quit after this frame is drawn, so the screenshot shows it
            quitAfterDraw = true;
        }

        base.Update(gameTime);
    }

    protected override void Draw(Microsoft.Xna.Framework.GameTime gameTime)
    {
        // no text of the last frame waits in a batch now: the one moment a face may drop its atlases
        context.Fonts.BetweenFrames();
        foreach (IHostLayer layer in layers)
        {
            layer.PrepareDraw(context);
        }

        // the last frame, its pixels filled while this one was stepped and prepared, goes to the screen
        // before this one's drawing begins
        PresentPending();
        Colour bg = app.Engine.BackgroundColour;
        var clear = new XnaColor(bg.R, bg.G, bg.B, 1f);
        context.VeilDrawn = context.Veil is { } veil && context.VeilWorld?.Invoke(veil) == true;
        if (context.VeilDrawn)
        {
            // what the veil would have made of the bare background wherever the world leaves it showing
            clear = VeiledArt.Under(clear, context.Veil!.Value);
        }

        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Clear(clear);
        foreach (IHostLayer layer in layers)
        {
            layer.Draw(context);
        }

        DrawFrameRate();
        CountFrame();
        MeasureAllocation();
        if (quitAfterDraw && launch.ScreenshotPath is { } path && !screenshotTaken)
        {
            screenshotTaken = true;
            try
            {
                Screenshot.Save(GraphicsDevice, path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error("GameWindow/Screenshot", "Cannot write " + path + ": " + e.Message);
                ExitCode = 1;
            }
        }

        base.Draw(gameTime);
        if (app.Engine.InFrame)
        {
            app.Engine.EndFrame();
        }

        if (quitAfterDraw)
        {
            Exit();
        }
    }

    protected override void EndDraw()
    {
        // the frame's own work: from its first update to now, less the wait for the last frame's present
        double workSeconds = Stopwatch.GetElapsedTime(workStart).TotalSeconds - presentSeconds;
        workStart = 0;
        presentSeconds = 0;
        if (LatePresent.Applies(flush is not null, quitAfterDraw, graphics.SynchronizeWithVerticalRetrace, IsFixedTimeStep,
            workSeconds, TargetElapsedTime.TotalSeconds))
        {
            flush!();
            presentPending = true;
            return;
        }

        Present();
    }

    private void PresentPending()
    {
        if (presentPending)
        {
            long start = Stopwatch.GetTimestamp();
            Present();
            presentSeconds = Stopwatch.GetElapsedTime(start).TotalSeconds;
        }
    }

    private void Present()
    {
        presentPending = false;
        base.EndDraw();
        frameClock.Presented(Stopwatch.GetTimestamp());
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FlushFunction();

    private FlushFunction? flush;
    private bool presentPending;
    private long workStart;
    private double presentSeconds;

    protected override void Dispose(bool disposing)
    {
        if (disposing)
        {
            // a window that failed before its content loaded lets the game's build finish, so nothing of it
            // (a save being read, a file being made) is cut off halfway
            WaitQuietly(building);
            WaitQuietly(fontsLoading);
            if (context?.Fonts is null && fontsLoading is { IsCompletedSuccessfully: true } loaded)
            {
                loaded.Result.Dispose();
            }

            foreach (PosixSignalRegistration signal in signals)
            {
                signal.Dispose();
            }

            foreach (IHostLayer layer in layers)
            {
                layer.Dispose();
            }

            context?.Fonts?.Dispose();
        }

        base.Dispose(disposing);
    }

    private static void WaitQuietly(Task? task)
    {
        try
        {
            task?.Wait();
        }
        catch (AggregateException)
        {
            // the content's load has reported it, or the window never got that far
        }
    }

    /// <summary>The window's focus, for the game once it is built.</summary>
    private void SetFocus(bool focused)
    {
        if (building is { IsCompleted: false })
        {
            focusWhileBuilding = focused;
            return;
        }

        focusWhileBuilding = null;
        applicationEvents.SetFocus(focused);
    }

    /// <summary>Quits after the next frame is drawn, the normal way (a layer's own end of the run).</summary>
    public void RequestQuit() => exitRequested = true;

    /// <summary>Raises application quit if nothing did yet; the process calls it after the window closed.</summary>
    public void EnsureQuit()
    {
        applicationEvents.Quit();
        quitWatchdog.MarkServed();

        // the save was served; the last upload gets a few seconds more
        app.Shutdown();
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (launch.ScreenshotPath is not null && !screenshotTaken && !quitAfterDraw)
        {
            // closed from outside before the screenshot frame: draw one more frame, then go
            args.Cancel = true;
            quitAfterDraw = true;
            return;
        }

        // the state as played, before quitting saves and tears anything down
        stateDigest ??= app.Report.DigestState(app.Engine).Hex;
        SavePlacement();
        applicationEvents.Quit();
        quitWatchdog.MarkServed();

        // the save was served; the last upload gets a few seconds more
        app.Shutdown();
        base.OnExiting(sender, args);
    }

    private void OnSignal(PosixSignalContext signal)
    {
        // runs on another thread: only ask; the next frame quits on the main thread
        signal.Cancel = true;
        exitRequested = true;
        quitWatchdog.Arm(signal.Signal);
    }

    private void HandleWindowKeys()
    {
        KeyboardState keys = Keyboard.GetState();
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        bool toggle = Pressed(keys, Keys.F11) || (alt && Pressed(keys, Keys.Enter));
        previousKeys = keys;
        if (toggle)
        {
            SetFullscreen(!fullscreen);
        }
    }

    /// <summary>
    /// Borderless fullscreen on and off. The window is first made a borderless window covering the
    /// display, then put in the fullscreen state: the state alone leaves the sizing to the window
    /// manager, and with none (a bare X server) the window kept its first 800×480 while the back buffer
    /// took the screen's size, so only that corner of the picture reached the screen.
    /// </summary>
    private void SetFullscreen(bool on, bool noteWindow = true)
    {
        if (noteWindow)
        {
            RememberWindowedSize();
        }

        fullscreen = on;
        graphics.HardwareModeSwitch = false;
        if (on)
        {
            DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.IsBorderless = true;
            graphics.IsFullScreen = false;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
            graphics.ApplyChanges();
            Window.Position = Microsoft.Xna.Framework.Point.Zero;
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        else
        {
            // back where the window was before fullscreen, read before the resize below notes a new place
            (int X, int Y)? before = placement.UsablePosition(WindowLibrary.Screens());
            graphics.IsFullScreen = false;
            Window.IsBorderless = false;
            SetPreferredSize();
            graphics.ApplyChanges();
            DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            (int x, int y) = before ?? (Math.Max(0, (display.Width - windowedSize.Width) / 2), Math.Max(0, (display.Height - windowedSize.Height) / 2));
            Window.Position = new Microsoft.Xna.Framework.Point(x, y);
            placement.x = x;
            placement.y = y;
        }
    }

    private void RememberWindowedSize()
    {
        // only noted here, never applied: MonoGame has already resized the back buffer
        Microsoft.Xna.Framework.Rectangle client = Window.ClientBounds;
        windowedSize.Observe(client.Width, client.Height, fullscreen);
        if (!fullscreen && client.Width > 0 && client.Height > 0)
        {
            Microsoft.Xna.Framework.Point position = Window.Position;
            placement.x = position.X;
            placement.y = position.Y;
        }
    }

    /// <summary>Writes where the window is for the next run: the windowed size and place (kept from
    /// before fullscreen while it is fullscreen) and whether it is fullscreen.</summary>
    private void SavePlacement()
    {
        if (!placementWritable)
        {
            return;
        }

        RememberWindowedSize();
        placement.width = windowedSize.Width;
        placement.height = windowedSize.Height;
        placement.fullscreen = fullscreen;
        placement.Save(dataDirectory);
    }

    /// <summary>The size the next apply asks for: the display's in fullscreen, so the back buffer fits
    /// the screen from the first frame; windowed, the size the player last gave the window, so
    /// leaving fullscreen does not shrink it back to its first size.</summary>
    private void SetPreferredSize()
    {
        if (fullscreen)
        {
            DisplayMode display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            graphics.PreferredBackBufferWidth = display.Width;
            graphics.PreferredBackBufferHeight = display.Height;
        }
        else
        {
            graphics.PreferredBackBufferWidth = windowedSize.Width;
            graphics.PreferredBackBufferHeight = windowedSize.Height;
        }
    }

    private bool Pressed(KeyboardState keys, Keys key) => keys.IsKeyDown(key) && !previousKeys.IsKeyDown(key);

    private void ApplyTimeSettings()
    {
        Platform.GameTime time = app.Engine.Time;
        if (time.TargetFrameRate == appliedFrameRate && time.VSyncCount == appliedVSync)
        {
            return;
        }

        appliedFrameRate = time.TargetFrameRate;
        appliedVSync = time.VSyncCount;

        // with vertical synchronisation on, the display paces the frames and the target is not used
        if (appliedFrameRate > 0 && appliedVSync <= 0 && !launch.Uncapped)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = TimeSpan.FromTicks(TimeSpan.TicksPerSecond / appliedFrameRate);
        }
        else
        {
            IsFixedTimeStep = false;
        }

        graphics.SynchronizeWithVerticalRetrace = appliedVSync > 0 && !launch.Uncapped;

        // applying the settings also applies the preferred size: keep the one the player chose
        RememberWindowedSize();
        SetPreferredSize();
        graphics.ApplyChanges();
    }


    /// <summary>
    /// The run's one-line JSON summary, as a headless run prints it: frames drawn, updates, the clocks,
    /// frames per second, the allocation per frame over the rounds in the steady part of a --seconds run
    /// (and what the frames around them made, apart), failed
    /// saves, error lines logged, the seed, the state digest, the fonts' atlases, and the game's figures.
    /// </summary>
    public string Summary()
    {
        runClock.Stop();
        double wall = runClock.Elapsed.TotalSeconds;
        RunReport report = app.Report;
        report.Set("frames", framesDrawn);
        report.Set("updates", updates);
        report.Set("simulatedSeconds", app.Engine.Time.Time);
        report.Set("wallSeconds", wall);
        report.Set("framesPerSecond", framesDrawn / Math.Max(wall, 1e-9));
        frameClock.Report(report, Stopwatch.GetTimestamp());
        report.Set("uncapped", launch.Uncapped);
        if (roundFrames > 0)
        {
            // play itself: the frames of rounds alone; what the rest made is counted apart
            report.Set("allocatedBytesPerFrame", (double)roundBytes / roundFrames);
            report.Set("roundFrames", roundFrames);
            report.Set("transitionBytes", transitionBytes);
        }
        else if (allocationStartFrame >= 0 && lastMeasuredFrame > allocationStartFrame)
        {
            // no round in the steady part (the title, a demo): the frames from its start to the last one
            // drawn, without the quit after them
            report.Set("allocatedBytesPerFrame", (double)(allocatedAtLastFrame - allocatedBefore) / (lastMeasuredFrame - allocationStartFrame));
        }
        else
        {
            report.Set("allocatedBytesPerFrameOmitted", launch.Seconds is null
                ? "measured only in a --seconds run, whose length says where the steady part starts"
                : "stopped after " + framesDrawn.ToString(CultureInfo.InvariantCulture) + " frames, before the steady part (the last four fifths of --seconds)");
        }

        report.Set("saveFailures", Persistence.SaveData.SaveFailures);
        report.Set("errorLines", Log.ErrorLines);
        report.Set("seed", app.Engine.Random.Seed);
        if (stateDigest is not null)
        {
            report.Set("stateDigest", stateDigest);
        }

        report.Set("screen", context is null ? "none" : context.BackBufferWidth.ToString(CultureInfo.InvariantCulture) + "x" + context.BackBufferHeight.ToString(CultureInfo.InvariantCulture));
        if (context?.Fonts is { } fonts)
        {
            report.Set("fontAtlases", fonts.TotalAtlases);
            report.Set("fontAtlasFills", fonts.TotalFills);
        }

        return report.ToJson();
    }

    /// <summary>Starts the allocation count and the steady frame figures once a fifth of --seconds has
    /// passed, as the headless run does.</summary>
    private void MeasureAllocation()
    {
        framesDrawn++;
        if (allocationStartFrame < 0 && launch.Seconds is { } limit && wallSeconds >= limit * 0.2)
        {
            allocationStartFrame = framesDrawn;
            allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            allocatedAtLastFrame = allocatedBefore;
            inRound = app.Assets.Find<SharedVariable<bool>>(RecoilTide.Content.GameAssets.GameStarted);
            roundAtLastFrame = inRound is { Value: true };
            frameClock.StartSteady(Stopwatch.GetTimestamp());
        }
        else if (allocationStartFrame >= 0)
        {
            long now = GC.GetAllocatedBytesForCurrentThread();
            bool round = inRound is { Value: true };
            if (roundAtLastFrame && round)
            {
                roundBytes += now - allocatedAtLastFrame;
                roundFrames++;
            }
            else
            {
                transitionBytes += now - allocatedAtLastFrame;
            }

            roundAtLastFrame = round;
            allocatedAtLastFrame = now;
            lastMeasuredFrame = framesDrawn;
        }
    }

    /// <summary>"N fps", each made once: the figure wanders over a few values, and a frame allocates nothing.</summary>
    private string FpsText(int figure)
    {
        if ((uint)figure >= (uint)fpsTexts.Length)
        {
            return figure.ToString(CultureInfo.InvariantCulture) + " fps";
        }

        return fpsTexts[figure] ??= figure.ToString(CultureInfo.InvariantCulture) + " fps";
    }

    private void CountFrame()
    {
        fpsFrames++;
        if (wallSeconds - fpsWindowStart >= 0.5)
        {
            fps = fpsFrames / (wallSeconds - fpsWindowStart);

            fpsFigure = (int)Math.Round(fps);
            fpsWindowStart = wallSeconds;
            fpsFrames = 0;
        }
    }

    private void DrawFrameRate()
    {
        if (!BuildInfo.IsDevelopmentBuild)
        {
            return;
        }

        var font = context.Fonts.Get(GameFonts.SemiBold, 18f, out float scale);
        // only where the figure is shown: a new figure's text is made the first time it is seen
        string text = FpsText(fpsFigure);
        batch.Begin();
        font.DrawText(batch, text, new Vector2(11, 9), XnaColor.Black * 0.6f, scale: new Vector2(scale));
        font.DrawText(batch, text, new Vector2(10, 8), XnaColor.LightGreen, scale: new Vector2(scale));
        batch.End();
    }
}
