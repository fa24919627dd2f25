using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Tests.Host;

public sealed class LatePresentTests
{
    private const double Cap = 1.0 / 300.0;

    [Theory]
    // uncapped: the next frame always follows at once
    [InlineData(true, false, false, false, 0.001, true)]
    [InlineData(true, false, false, false, 0.02, true)]
    // capped, and the game's own work fills the cap's frame (a hard-cap round: 4 ms a frame before the
    // present's wait): no wait of the cap's comes, so the frames overlap
    [InlineData(true, false, false, true, 0.004, true)]
    [InlineData(true, false, false, true, Cap, true)]
    // capped, and the work alone leaves time (the title: 1.4 ms of a 3.3 ms frame): without the present's
    // wait the cap would wait or sleep with the frame unshown
    [InlineData(true, false, false, true, 0.0014, false)]
    // vertical sync: a later swap may miss the display's refresh
    [InlineData(true, false, true, false, 0.02, false)]
    // the last frame (a --seconds run, a replay's end, a screenshot) goes out before the window closes
    [InlineData(true, true, false, false, 0.02, false)]
    // no flush to start the rasteriser with: presented at once as ever
    [InlineData(false, false, false, false, 0.02, false)]
    public void A_frame_is_presented_late_only_where_the_next_one_follows_at_once(
        bool canFlush, bool lastFrame, bool verticalSync, bool capped, double workSeconds, bool late)
    {
        Assert.Equal(late, LatePresent.Applies(canFlush, lastFrame, verticalSync, capped, workSeconds, Cap));
    }
}
