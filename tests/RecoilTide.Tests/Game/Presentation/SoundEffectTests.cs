/*
 * Plays sounds through pooled players in a bare scene, moving time forward with RunFor, and checks
 * when each player goes back to its pool; the last test times objects that destroy themselves.
 * PlayAt takes a player from the current pooler, and the player returns itself when its time is
 * over, so the tests judge by the pool's inactive objects and by whether the player's object is
 * active. ObjectPooler.instance is static, so it is cleared before each pooler is made and again
 * on disposal.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Presentation;

[Collection(StaticStateCollection.Name)]
public sealed class SoundEffectTests : IDisposable
{
    private readonly TestScene scene = new();
    private readonly ObjectPooler pooler;

    /// <summary>
    /// xUnit makes a new instance for each test, so every test starts with its own scene and with
    /// pools that nobody has filled yet.
    /// </summary>
    public SoundEffectTests()
    {
        ObjectPooler.instance = null;
        var pools = new List<Pool>();
        SoundContent.AddPools(pools);
        pooler = PoolContent.CreatePooler(scene.Engine, pools);
    }

    public void Dispose()
    {
        ObjectPooler.instance = null;
        scene.Dispose();
    }

    private Pool SfxPool => pooler.pools[PoolNames.SfxPlayer];

    /// <summary>
    /// Only the length matters, the samples are all zero: 0.25 seconds gives 2000 samples at 8000 a
    /// second.
    /// </summary>
    private static AudioClip Clip(float seconds) => new("blip", new short[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The expected time is the clip's length divided by the pitch, but never less than the length
    /// itself: 1 second at pitch 0.5 takes 2, while 1.5 seconds at pitch 2 still takes 1.5.
    /// </summary>
    [Theory]
    [InlineData(1.5f, 1f, 1.5)]
    [InlineData(0.25f, 1f, 0.25)]
    [InlineData(1.5f, 2f, 1.5)]
    [InlineData(1f, 0.5f, 2.0)] // played slower it lasts longer: not cut off
    public void A_sound_returns_its_player_to_the_pool_when_it_has_ended(float clipSeconds, float pitch, double expectedSeconds)
    {
        SoundContent.Prewarm(pooler, 4);
        Assert.Equal(4, SfxPool.inactiveObjects.Count);
        var at = new Vector3(3f, -2f, 0f);

        SFXPlayer player = SFXPlayer.PlayAt(Clip(clipSeconds), at, pitch)!;
        GameObject obj = player.GameObject;
        AudioSource source = obj.GetComponent<AudioSource>()!;
        Assert.True(obj.ActiveSelf);
        Assert.Equal(at, obj.Transform.Position);
        Assert.Equal(3, SfxPool.inactiveObjects.Count);
        Assert.Same(scene.Engine.GetSystem<AudioSystem>().Mixer.Sfx, source.OutputGroup);

        // Looks 0.02 seconds before the expected end and, after the next run, 0.02 past it: at
        // 1.48 and 1.52 for a clip of 1.5.
        scene.RunFor(expectedSeconds - 0.02);
        Assert.True(obj.ActiveSelf, "returned before its sound ended");
        Assert.Equal(pitch <= 1f, source.IsPlaying); // played faster it is over sooner; the player keeps the clip's length

        scene.RunFor(0.04);
        Assert.False(obj.ActiveSelf);
        Assert.False(source.IsPlaying);
        Assert.Equal(4, SfxPool.inactiveObjects.Count);
        Assert.Contains(obj, SfxPool.inactiveObjects);
        Assert.Empty(scene.LogSink.Errors);
    }

    [Theory]
    [InlineData(0, 4, 4)]
    [InlineData(2, 5, 5)] // topped up, not just the waiting ones taken and given back
    [InlineData(6, 3, 6)] // never shrinks
    public void Prewarming_fills_the_pool_up_to_the_count_whatever_it_held(int before, int count, int expected)
    {
        SoundContent.Prewarm(pooler, before);
        Assert.Equal(before, SfxPool.inactiveObjects.Count);

        SoundContent.Prewarm(pooler, count);

        Assert.Equal(expected, SfxPool.inactiveObjects.Count);
        // An object put into the pool twice would raise the plain count, so the distinct count
        // must agree.
        Assert.Equal(expected, SfxPool.inactiveObjects.Distinct().Count());
    }

    [Fact]
    public void A_busy_moment_takes_many_players_at_once_and_every_one_comes_back()
    {
        SoundContent.Prewarm(pooler);
        Assert.Equal(SoundContent.SfxPlayerPoolSize, SfxPool.inactiveObjects.Count);
        // Counted after the prewarming, so any player created beyond the warm ones would show as a
        // difference.
        int objectsBefore = scene.Engine.Objects.Count;

        var players = new HashSet<SFXPlayer>();
        for (int i = 0; i < SoundContent.SfxPlayerPoolSize; i++)
        {
            // Each clip is 0.01 seconds longer than the last, so the players come back at
            // different moments. The set would swallow a player that was handed out twice.
            players.Add(SFXPlayer.PlayAt(Clip(0.2f + 0.01f * i), Vector3.Zero)!);
        }

        Assert.Equal(SoundContent.SfxPlayerPoolSize, players.Count);
        Assert.Empty(SfxPool.inactiveObjects);
        Assert.Equal(objectsBefore, scene.Engine.Objects.Count); // all from the warm pool

        // Must outlast the longest clip, 0.2 + 0.01 × (pool size - 1) seconds; a pool of more than
        // about 80 players would need a longer run.
        scene.RunFor(1.0);
        Assert.Equal(SoundContent.SfxPlayerPoolSize, SfxPool.inactiveObjects.Count);
    }

    [Fact]
    public void Playing_again_on_a_busy_player_waits_for_the_new_sound()
    {
        SFXPlayer player = SFXPlayer.PlayAt(Clip(0.5f), Vector3.Zero)!;
        scene.RunFor(0.4);
        // Restarted at 0.4, the player is due back at 0.9. The check at 0.7 lies past the first
        // sound's end at 0.5, the last one at 0.95.
        player.Play(Clip(0.5f));
        scene.RunFor(0.3);

        Assert.True(player.GameObject.ActiveSelf);
        scene.RunFor(0.25);
        Assert.False(player.GameObject.ActiveSelf);
        Assert.Single(SfxPool.inactiveObjects);
    }

    [Fact]
    public void A_player_handed_back_early_and_taken_again_plays_its_new_sound_to_the_end()
    {
        SoundContent.Prewarm(pooler, 1);
        SFXPlayer player = SFXPlayer.PlayAt(Clip(0.5f), Vector3.Zero)!;
        scene.RunFor(0.2);

        // the round ends and the player goes back before its sound is over, then a new sound takes it
        pooler.ReturnItem(PoolNames.SfxPlayer, player.GameObject);
        // Taken again at 0.2, so the new sound ends at 0.7; the checks fall at 0.6, past the old
        // end, and at 0.75.
        SFXPlayer again = SFXPlayer.PlayAt(Clip(0.5f), Vector3.One)!;
        Assert.Same(player, again);

        // the first sound's wait would have ended here
        scene.RunFor(0.4);
        Assert.True(again.GameObject.ActiveSelf, "the old routine handed the player back under the new sound");
        Assert.Empty(SfxPool.inactiveObjects);
        scene.RunFor(0.15);
        Assert.False(again.GameObject.ActiveSelf);
        Assert.Single(SfxPool.inactiveObjects);
    }

    [Fact]
    public void A_pitch_given_to_one_sound_does_not_stay_on_the_player_for_the_next()
    {
        SoundContent.Prewarm(pooler, 1);
        SFXPlayer low = SFXPlayer.PlayAt(Clip(0.2f), Vector3.Zero, pitch: 0.5f)!;
        scene.RunFor(0.5);
        Assert.False(low.GameObject.ActiveSelf);

        // the plain pattern: take it, place it, activate it, play
        GameObject obj = pooler.RequestItem(PoolNames.SfxPlayer)!;
        Assert.Same(low.GameObject, obj);
        obj.SetActive(true);
        SFXPlayer player = obj.GetComponent<SFXPlayer>()!;
        Assert.Equal(1f, player.audioSource!.Pitch);
        player.Play(Clip(0.2f));
        // 0.25 lies between the clip's own 0.2 seconds and the 0.4 it would take at a pitch of 0.5
        // left over from before.
        scene.RunFor(0.25);
        Assert.False(obj.ActiveSelf); // back after the clip's own length, not twice that
    }

    [Fact]
    public void Playing_a_sound_from_a_warm_pool_allocates_nothing()
    {
        SoundContent.Prewarm(pooler, 4);
        AudioClip clip = Clip(0.1f);
        // A few rounds first, so that what is allocated only on first use is not measured below.
        for (int i = 0; i < 3; i++)
        {
            SFXPlayer.PlayAt(clip, Vector3.Zero);
            scene.RunFor(0.15);
        }

        int n = 0;
        long allocated = Allocations.Measure(() =>
        {
            SFXPlayer.PlayAt(clip, new Vector3(n, 0f, 0f), 1f + 0.01f * n);
            // Longer than the 0.1 second clip, so each player is back before the next round and
            // the pool never has to grow.
            scene.RunFor(0.15);
            n++;
        }, repeats: 8, warmUps: 0, attempts: 3);

        Assert.Equal(0, allocated);
        Assert.Equal(4, SfxPool.inactiveObjects.Count);
    }

    [Theory]
    [InlineData("no clip", "SFXPlayer/Play: No clip to play")]
    [InlineData("not activated", "SFXPlayer/Play: SFXPlayer was not activated before Play")]
    public void A_player_that_cannot_play_says_why_and_goes_straight_back(string fault, string logged)
    {
        // Taken straight from the pool, the object is still inactive, which is the state the
        // second case needs.
        GameObject obj = pooler.RequestItem(PoolNames.SfxPlayer)!;
        SFXPlayer player = obj.GetComponent<SFXPlayer>()!;
        if (fault == "no clip")
        {
            obj.SetActive(true);
            player.Play(null);
        }
        else
        {
            player.Play(Clip(1f));
        }

        // No time has been run, so the player must have gone back within the call to Play.
        Assert.False(obj.ActiveSelf);
        Assert.Contains(obj, SfxPool.inactiveObjects);
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith(logged, StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false, "SFXPlayer/Play: No object pooler")]
    [InlineData(true, "ObjectPooler/ReturnItem: No such pool SFXPlayer exists")]
    public void Without_its_pool_a_finished_player_says_so_and_falls_silent_and_inactive(bool otherPooler, string logged)
    {
        SFXPlayer player = SFXPlayer.PlayAt(Clip(0.1f), Vector3.Zero)!;
        // The pooler is taken away while the sound plays, so the player finds out only when it
        // tries to return.
        ObjectPooler.instance = null;
        if (otherPooler)
        {
            // A new pooler without any pools becomes the current one, which leads to the other
            // message.
            PoolContent.CreatePooler(scene.Engine, []);
        }

        scene.RunFor(0.2);

        Assert.False(player.GameObject.ActiveSelf);
        Assert.False(player.GetComponent<AudioSource>()!.IsPlaying);
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Null(SFXPlayer.PlayAt(Clip(0.1f), Vector3.Zero));
    }

    [Fact]
    public void Destroy_after_seconds_removes_its_object_on_time_even_if_hidden_meanwhile()
    {
        // Created inactive, so that the seconds are set before the component first becomes active.
        GameObject a = scene.Create("spark", active: false);
        a.AddComponent<DestroyAfterSeconds>().seconds = 1.5f;
        a.SetActive(true);
        GameObject b = scene.Create("puff", active: false);
        b.AddComponent<DestroyAfterSeconds>().seconds = 1f;
        b.SetActive(true);

        scene.RunFor(0.5);
        b.SetActive(false);
        // Now at 1.4: the hidden object's deadline of 1.0 has passed without removing it, and the
        // other's 1.5 is still ahead.
        scene.RunFor(0.9);
        Assert.False(a.IsDestroyed);
        Assert.False(b.IsDestroyed);

        b.SetActive(true); // past its deadline: goes at once
        scene.RunFor(0.2);
        Assert.True(a.IsDestroyed);
        Assert.True(b.IsDestroyed);
    }
}
