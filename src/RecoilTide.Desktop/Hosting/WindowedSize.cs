namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// The size the player last gave the window while it was not fullscreen. The graphics settings are
/// re-applied whole whenever the frame-rate or vsync settings change, and they would put the window
/// back to its first size: they are given this size first.
/// </summary>
internal sealed class WindowedSize(int width, int height)
{
    public int Width { get; private set; } = width;

    public int Height { get; private set; } = height;

    /// <summary>Takes the window's new client size, unless it is fullscreen or minimised to nothing.</summary>
    public bool Observe(int clientWidth, int clientHeight, bool fullscreen)
    {
        if (fullscreen || clientWidth <= 0 || clientHeight <= 0 || (clientWidth == Width && clientHeight == Height))
        {
            return false;
        }

        Width = clientWidth;
        Height = clientHeight;
        return true;
    }
}
