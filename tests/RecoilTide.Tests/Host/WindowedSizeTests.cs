/*
 * Feeds one WindowedSize a run of observations in order and checks which of them it takes over as
 * the player's own size.
 */
using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Tests.Host;

public sealed class WindowedSizeTests
{
    [Fact]
    public void The_size_the_player_gave_the_window_is_kept_through_fullscreen_and_minimising()
    {
        var size = new WindowedSize(1280, 720);

        // True reports a change of the kept size, here from 1280x720 to 700x900.
        Assert.True(size.Observe(700, 900, fullscreen: false));
        Assert.False(size.Observe(1920, 1080, fullscreen: true)); // the fullscreen size is not the window's
        Assert.False(size.Observe(0, 0, fullscreen: false)); // minimised
        Assert.False(size.Observe(700, 900, fullscreen: false)); // no change

        Assert.Equal((700, 900), (size.Width, size.Height));
    }
}
