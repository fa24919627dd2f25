/*
 * Checks how ButtonReplay merges recorded button changes with the polled state, so that a click
 * shorter than a frame still reaches the game. Each test queues changes with Add and then calls
 * Next once per frame, which hands out at most one change and otherwise falls back on the poll.
 */
using RecoilTide.Desktop.Input;

namespace RecoilTide.Tests.Host;

public sealed class ButtonReplayTests
{
    /// <summary>Frames as "events|polled" ('d' down, 'u' up; polled D or U), and the states the game sees.</summary>
    [Theory]
    [InlineData("du|U,|U,|U", "DUU", "a press and release within one frame become a press, then a release")]
    [InlineData("d|D,|D,u|U,|U", "DDUU", "a held click is seen as the poll sees it")]
    [InlineData("dudu|U,|U,|U,|U", "DUDU", "two clicks within one frame are two clicks")]
    [InlineData("|D,|D,|U", "DDU", "with nothing recorded the poll stands")]
    [InlineData("dd|D,uu|U", "DU", "a repeated state changes nothing")]
    [InlineData("d|D,ud|D,|D", "DUD", "a release and a new press within one frame show the release first")]
    public void Every_change_is_seen_for_at_least_one_frame(string frames, string expected, string why)
    {
        // One replay serves all frames of a case, since changes left over from one frame must come
        // out in the next. For "du|U,|U,|U" the first Next gives the press, the second the queued
        // release, the third the poll: DUU.
        var replay = new ButtonReplay();
        var seen = new System.Text.StringBuilder();
        foreach (string frame in frames.Split(','))
        {
            string[] parts = frame.Split('|');
            foreach (char c in parts[0])
            {
                replay.Add(new ButtonChange(c == 'd', 10, 20));
            }

            bool down = replay.Next(parts[1] == "D", out _);
            seen.Append(down ? 'D' : 'U');
        }

        Assert.True(expected == seen.ToString(), why + ": saw " + seen);
    }

    [Fact]
    public void A_replayed_change_carries_the_point_where_it_happened()
    {
        var replay = new ButtonReplay();
        replay.Add(new ButtonChange(true, 300, 400));
        replay.Add(new ButtonChange(false, 310, 410));

        // The poll says up, yet the recorded press wins.
        Assert.True(replay.Next(false, out ButtonChange? press));
        Assert.Equal(new ButtonChange(true, 300, 400), press);
        Assert.False(replay.Next(false, out ButtonChange? release));
        Assert.Equal(310, release!.Value.X);
        Assert.False(replay.Next(false, out ButtonChange? none));
        Assert.Null(none);
    }
}
