/*
 * Tests the game's sound from the volume sliders down to the single voices, and the two music
 * loops. The first test lets the bot play while the sliders are turned down in rotation, and
 * compares each playing voice with what its source asks for. The second follows the crossfade
 * between the menu and round loops through the start and end of a round. The last examines the
 * samples of the loops themselves, without a game.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Presentation;

/// <summary>
/// The tests reach the music and effects players through static members, and xUnit does not run the
/// tests of one collection in parallel with each other.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class MusicAndMixerTests
{
    /// <summary>
    /// The leading none gives a frame in each rotation with all sliders up; it is skipped when the
    /// sliders are set.
    /// </summary>
    private static readonly string[] Sliders = ["none", GameMixer.MasterVolume, GameMixer.MusicVolume, GameMixer.PlayerVolume, GameMixer.EnemyVolume, GameMixer.SfxVolume];

    /// <summary>
    /// The master slider is left out because it belongs to no single group; the test treats it as
    /// turning down every voice.
    /// </summary>
    private static readonly Dictionary<string, string> GroupOf = new()
    {
        [GameMixer.MusicVolume] = GameMixer.MusicGroup,
        [GameMixer.PlayerVolume] = GameMixer.PlayerGroup,
        [GameMixer.EnemyVolume] = GameMixer.EnemyGroup,
        [GameMixer.SfxVolume] = GameMixer.SfxGroup,
    };

    [Fact]
    public void Each_volume_slider_turns_down_exactly_the_sounds_it_names_through_a_played_round()
    {
        using var game = new GameSceneFixture(autoplay: true);
        SettingsManager settings = game.Registry.SettingsManager!;
        var blip = new AudioClip("blip", Enumerable.Repeat((short)8000, 4000).ToArray(), 1, 8000);
        var heard = new HashSet<string>();
        int frame = 0;

        // the bot plays rounds (the craft's guns, the enemies' hits and deaths, the music), a pickup's
        // chime sounds now and then through the one-shot players; each frame one slider is all the way down
        game.Host.RunUntil(() =>
        {
            frame++;
            if (frame % 200 == 0)
            {
                SFXPlayer.PlayAt(blip, Vector3.Zero);
            }

            // The frame count picks the slider, so all six cases come round every six frames:
            // frame 1 mutes the master, frame 6 nothing.
            string muted = Sliders[frame % Sliders.Length];
            // All five are set in every frame, which also brings back up the one muted in the
            // frame before.
            foreach (string slider in Sliders.Skip(1))
            {
                Set(settings, slider, slider == muted ? 0f : 1f);
            }

            foreach (AudioVoice voice in game.App.Engine.GetSystem<AudioSystem>().Voices)
            {
                // every sound goes through a group of its own, never straight to Master
                Assert.NotSame(game.App.Engine.GetSystem<AudioSystem>().Mixer.Master, voice.Group);
                // Under none the lookup finds no group, so no voice is expected to be down.
                bool down = muted == GameMixer.MasterVolume || (GroupOf.TryGetValue(muted, out string? group) && group == voice.Group.Name);
                // What the voice would play at with all sliders up: zero for a muted source, else
                // the product of both volumes, held between 0 and 1.
                float full = voice.Source.Mute ? 0f : Math.Clamp(voice.Source.Volume * voice.VolumeScale, 0f, 1f);
                // a slider at its bottom is silence (-80 dB or below); the others leave the sound as its source plays it
                bool right = down ? voice.Volume <= full * 1e-4f + 1e-7f : Math.Abs(voice.Volume - full) <= 1e-5f + full * 1e-3f;
                Assert.True(right, $"{voice} on {voice.Group.Name} plays at {voice.Volume} with {muted} down; its source plays it at {full}");
                // A voice its source plays at zero proves nothing about the sliders, so its group
                // is not counted as heard.
                if (full > 0f)
                {
                    heard.Add(voice.Group.Name);
                }
            }

            // Going past 3000 frames gives each of the six cases at least 500 turns, even if all
            // four groups were heard early.
            return heard.Count == 4 && frame > 3000;
        }, maxSeconds: 90);

        // If the time limit ended the run first, a group that was never heard shows up as missing
        // here. The names found are sorted, so the expected list has to be in sorted order too.
        Assert.Equal(new[] { GameMixer.EnemyGroup, GameMixer.MusicGroup, GameMixer.PlayerGroup, GameMixer.SfxGroup }, heard.Order());
        Assert.Empty(game.LogSink.Errors);
    }

    [Fact]
    public void The_menus_loop_gives_way_to_the_rounds_loop_and_back_crossfaded_on_the_music_group()
    {
        using var game = new GameSceneFixture();
        game.Step(2);
        MusicPlayer music = MusicPlayer.instance!;
        AudioMixerGroup group = game.App.Engine.GetSystem<AudioSystem>().Mixer.Music;
        Assert.Same(group, music.menuSource!.OutputGroup);
        Assert.Same(group, music.roundSource!.OutputGroup);
        Assert.Equal((music.level, 0f), (music.menuSource.Volume, music.roundSource.Volume));
        // Both loops run from the start and only their volumes differ, so a change of mix never
        // has to start one.
        Assert.True(music.menuSource.IsPlaying && music.roundSource.IsPlaying);

        game.GameManager.PlayButtonPressed();
        game.Host.RunFor(music.crossfadeSeconds / 2f);
        // With equal power the squares of the two volumes add up to the full level squared, so
        // halfway each is at about 0.707 of it; a straight fade would give 0.5.
        float half = music.level * MathF.Sqrt(0.5f);
        // equal power halfway: neither loop dips to nothing
        Assert.InRange(music.menuSource.Volume, half - 0.03f, half + 0.03f);
        Assert.InRange(music.roundSource.Volume, half - 0.03f, half + 0.03f);

        // With the half already run, this makes one and a half crossfades, so the mix must have
        // reached its end and stopped at exactly 1.
        game.Host.RunFor(music.crossfadeSeconds);
        Assert.Equal(1f, music.RoundMix);
        Assert.Equal(0f, music.menuSource.Volume, 1e-5f);
        Assert.Equal(music.level, music.roundSource.Volume, 1e-5f);

        game.KillCraft();
        game.Host.RunFor(music.crossfadeSeconds + 0.1);
        Assert.Equal(0f, music.RoundMix);
        Assert.Equal(music.level, music.menuSource.Volume, 1e-5f);
        Assert.Empty(game.LogSink.Errors);
    }

    [Theory]
    [InlineData("menu", MusicContent.MenuTempo)]
    [InlineData("round", MusicContent.RoundTempo)]
    public void Each_loop_is_whole_bars_long_and_sounds_from_end_to_end(string loop, float tempo)
    {
        AudioClip clip = loop == "menu" ? MusicContent.MenuLoop : MusicContent.RoundLoop;

        // Beats times 60 over the tempo is the length in seconds; a loop cut short or padded would
        // stumble each time it repeats.
        Assert.Equal(MusicContent.Beats * 60f / tempo, clip.Length, 1e-3f);
        Assert.InRange(clip.Peak(), 0.5f, 0.85f);

        // no bar of it is silence, the first and last included: the loop has no gap at its seam
        short[] samples = clip.ToPcm16().Chunk(2).Select(b => (short)(b[0] | (b[1] << 8))).ToArray();
        // Each pair of bytes was joined low byte first into one sample, and the clip is then cut
        // into four equal bars.
        int bar = samples.Length / 4;
        for (int b = 0; b < 4; b++)
        {
            // The root mean square is scaled so that full amplitude is 1; the limit of 0.03 is
            // about 983 in raw sample units.
            double rms = Math.Sqrt(samples.Skip(b * bar).Take(bar).Average(s => (double)s * s)) / 32768.0;
            Assert.True(rms > 0.03, $"bar {b + 1} of the {loop} loop is near silent ({rms:0.000})");
        }
    }

    /// <summary>
    /// Goes through the handlers of the settings manager, so the path from slider to mixer is part
    /// of the test. A name that is not listed changes nothing.
    /// </summary>
    private static void Set(SettingsManager settings, string slider, float value)
    {
        switch (slider)
        {
            case GameMixer.MasterVolume: settings.OnMasterVolumeChanged(value); break;
            case GameMixer.MusicVolume: settings.OnMusicVolumeChanged(value); break;
            case GameMixer.PlayerVolume: settings.OnPlayerVolumeChanged(value); break;
            case GameMixer.EnemyVolume: settings.OnEnemyVolumeChanged(value); break;
            case GameMixer.SfxVolume: settings.OnSFXVolumeChanged(value); break;
        }
    }
}
