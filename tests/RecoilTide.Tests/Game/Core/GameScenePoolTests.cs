using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Core;

/// <summary>The game scene's pooler: its sound players are there from the start and come back after playing;
/// the enemies made up front leave nothing behind in the physics.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class GameScenePoolTests
{
    [Fact]
    public void The_scene_starts_with_its_sound_players_waiting_and_a_played_sound_returns_its_player()
    {
        using var game = new GameSceneFixture();
        game.Step();
        ObjectPooler pooler = ObjectPooler.instance ?? throw new InvalidOperationException("No pooler in the scene.");
        Pool pool = pooler.pools[PoolNames.SfxPlayer];
        Assert.Equal(SoundContent.SfxPlayerPoolSize, pool.inactiveObjects.Count);

        GameObject? player = pooler.RequestItem(PoolNames.SfxPlayer);
        Assert.NotNull(player);
        player!.SetActive(true);
        var clip = new RecoilTide.Platform.Audio.SynthBuffer(0.25f).ToClip("blip");
        player.GetComponent<SFXPlayer>()!.Play(clip);
        Assert.Equal(SoundContent.SfxPlayerPoolSize - 1, pool.inactiveObjects.Count);

        game.Host.RunFor(0.3);
        Assert.Equal(SoundContent.SfxPlayerPoolSize, pool.inactiveObjects.Count);
        Assert.False(player.ActiveSelf);
        Assert.Empty(game.LogSink.Errors);
    }

    [Fact]
    public void The_enemies_made_up_front_leave_no_contacts_and_a_round_still_collides()
    {
        using var game = new GameSceneFixture(autoplay: true);
        var physics = game.App.Engine.GetSystem<RecoilTide.Platform.Physics.PhysicsWorld>();

        // every enemy of every pool is out at once in one spot for a moment: paired, that is tens of
        // thousands of contacts the library keeps for the rest of the run
        Assert.True(physics.FindsContacts);
        game.Step();
        Assert.InRange(physics.PairsFound, 0, 64);

        game.GameManager.PlayButtonPressed();
        game.Host.RunFor(20.0);
        Assert.True(game.Registry.ScoreManager!.Score > 0, "no shot of 20 s of the bot's play hit an enemy");
        Assert.True(physics.PairsFound > 0);
    }
}
