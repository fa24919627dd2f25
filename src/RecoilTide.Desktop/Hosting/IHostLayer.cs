namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// One part of the window's work: input devices, audio output, the world, the canvases. The window
/// calls every layer in list order at each point of its frame.
/// </summary>
internal interface IHostLayer : IDisposable
{
    /// <summary>Once, after the graphics device exists and before the first frame.</summary>
    void Load(HostContext context);

    /// <summary>Before the engine's frame: read devices, apply settings.</summary>
    void BeforeUpdate(HostContext context);

    /// <summary>Before the back buffer is cleared: draw into render targets.</summary>
    void PrepareDraw(HostContext context);

    /// <summary>Draw into the back buffer, in layer order (world first, canvases on top).</summary>
    void Draw(HostContext context);
}
