namespace RecoilTide.Desktop.Hosting;

/// <summary>
/// When a drawn frame is handed to the screen. A software rasteriser starts filling a frame's pixels
/// only when its commands are flushed, and the swap waits for it to finish; so a frame presented
/// at once leaves the rasteriser idle while the processor steps and prepares the next frame, and
/// the processor idle while the rasteriser fills. Flushed at once and presented just before the next
/// frame's drawing starts, the two overlap. That pays only when the next frame follows at once: not
/// under a frame rate cap that the game's own work keeps within (the cap would wait, or sleep, with the
/// frame not yet shown), nor with vertical sync (a later swap can miss the display's refresh), nor for
/// the last frame.
/// </summary>
internal static class LatePresent
{
    /// <summary>Whether the frame just drawn is flushed now and presented before the next one is drawn.</summary>
    /// <param name="canFlush">The drawing library's flush was found.</param>
    /// <param name="lastFrame">The window quits after this frame.</param>
    /// <param name="verticalSync">The swap waits for the display.</param>
    /// <param name="capped">The frame rate is held to a target.</param>
    /// <param name="workSeconds">The frame's own work: the seconds since the frame before it was drawn, less
    /// the wait for a present. At the cap's frame time or over it, no wait of the cap's can follow.</param>
    /// <param name="targetSeconds">The cap's frame time.</param>
    public static bool Applies(bool canFlush, bool lastFrame, bool verticalSync, bool capped, double workSeconds, double targetSeconds) =>
        canFlush && !lastFrame && !verticalSync && (!capped || workSeconds >= targetSeconds);
}
