/*
 * Runs the game with the bot on and follows it through two round starts, with a craft's death
 * between them.
 */
using RecoilTide.Platform;

namespace RecoilTide.Tests.Game.Core;

/// <summary>The --autoplay bot starts a round when none runs, after a moment on the screen.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class AutoplayBotTests
{
    [Fact]
    public void The_bot_presses_play_after_its_thinking_time_and_again_after_each_round()
    {
        using var game = new GameSceneFixture(autoplay: true);
        Assert.NotNull(game.App.Bot);

        // The checks at 0.9 and 1.1 seconds bracket the bot's wait of about one second.
        game.Host.RunFor(0.9);
        Assert.False(game.GameStarted.Value);

        game.Host.RunFor(0.2);
        Assert.True(game.GameStarted.Value);
        Assert.Equal(1, game.App.Bot!.RoundsStarted);

        game.KillCraft();
        game.Step();
        Assert.False(game.GameStarted.Value);
        // The wait starts afresh once the round is over, so another 1.1 seconds are needed.
        game.Host.RunFor(1.1);
        Assert.True(game.GameStarted.Value);
        Assert.Equal(2, game.App.Bot.RoundsStarted);
        Assert.Contains("\"roundsStarted\":2", game.App.Report.ToJson(), StringComparison.Ordinal);
        Assert.Empty(game.LogSink.Errors);
    }
}
