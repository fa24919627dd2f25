/*
 * Plays clips through sources in a test scene and checks the resulting list of voices held by the
 * audio system. Play controls a source's own clip, PlayOneShot layers extra voices over it, and
 * stepping the scene moves playback on and removes voices that have ended. Loudness, pitch and
 * group are read from the voice to show that it follows its source and the mixer. Further tests
 * cover the voice limit, scene reloads and memory allocated while playing.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Platform.Audio;

public sealed class AudioSourceTests
{
    /// <summary>
    /// Makes a silent mono clip at 8000 samples per second, so 0.05 s is 400 samples; only the
    /// length matters to these tests.
    /// </summary>
    private static AudioClip Clip(float seconds, string name = "clip") =>
        new(name, new short[(int)(seconds * 8000)], 1, 8000);

    /// <summary>
    /// The object name "speaker" is part of the log messages that later tests compare, so renaming
    /// it breaks them.
    /// </summary>
    private static AudioSource Source(TestScene scene, AudioClip? clip = null)
    {
        AudioSource source = scene.Add<AudioSource>("speaker");
        source.Clip = clip;
        return source;
    }

    private static AudioSystem Audio(TestScene scene) => scene.Engine.GetSystem<AudioSystem>();

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 0.5f)]
    [InlineData(0.5f, 2f)]
    [InlineData(1.2f, 1f / 1.2f)]
    public void A_clip_plays_for_its_length_divided_by_the_pitch(float pitch, float heardSeconds)
    {
        using var scene = new TestScene();
        AudioSource source = Source(scene, Clip(1f));
        source.Pitch = pitch;
        source.Play();

        // Samples the state at 95% and then 105% of the expected time. At pitch 2 the clip is
        // heard for 0.5 s; after 0.475 s PlaybackTime is 0.95, because it counts seconds of the
        // clip and not of the game clock.
        scene.RunFor(heardSeconds * 0.95);
        Assert.True(source.IsPlaying, "still playing just before the end");
        Assert.Equal(heardSeconds * 0.95 * pitch, source.PlaybackTime, tolerance: 0.01);

        scene.RunFor(heardSeconds * 0.1);
        Assert.False(source.IsPlaying, "ended just after the end");
        Assert.Empty(Audio(scene).Voices);
    }

    [Fact]
    public void A_looping_clip_plays_on_and_its_time_wraps()
    {
        using var scene = new TestScene();
        AudioSource source = Source(scene, Clip(1f));
        source.Loop = true;
        source.Play();

        // After 2.5 s a clip of 1 s has wrapped twice and stands at 0.5.
        scene.RunFor(2.5);

        Assert.True(source.IsPlaying);
        Assert.Equal(0.5, source.PlaybackTime, tolerance: 0.01);
        Assert.True(Audio(scene).Voices[0].Loop);
    }

    [Fact]
    public void Play_restarts_the_own_clip_while_one_shots_layer_on_top_and_stop_ends_everything()
    {
        using var scene = new TestScene();
        AudioSource source = Source(scene, Clip(1f, "music"));
        AudioSystem audio = Audio(scene);

        source.Play();
        long first = audio.Voices[0].Id;
        scene.RunFor(0.5);
        source.Play();
        Assert.Single(audio.Voices);
        // A restart replaces the voice instead of rewinding it: still one voice, but with a new id
        // and its time back at 0.
        Assert.NotEqual(first, audio.Voices[0].Id);
        Assert.Equal(0f, source.PlaybackTime);

        source.PlayOneShot(Clip(0.2f, "shot"));
        source.PlayOneShot(Clip(0.2f, "shot"), 0.5f);
        // This Play replaces only the music voice, so both one-shots survive and three voices
        // remain. The names are sorted before comparing, so the order of the voices is not part of
        // this check.
        source.Play();
        Assert.Equal(["music", "shot", "shot"], audio.Voices.Select(v => v.Clip.Name).Order());
        Assert.Equal(2, audio.Voices.Count(v => v.IsOneShot));

        // 0.3 s outlasts the shots of 0.2 s but not the music of 1 s.
        scene.RunFor(0.3);
        Assert.Single(audio.Voices); // the one-shots ended on their own
        // A fresh one-shot is added so that Stop has both kinds of voice to end.
        source.PlayOneShot(Clip(0.2f, "shot"));
        source.Stop();
        Assert.Empty(audio.Voices);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_one_shot_alone_keeps_the_source_playing_and_voice_ids_are_never_reused()
    {
        using var scene = new TestScene();
        AudioSource source = Source(scene);
        AudioClip blip = Clip(0.05f);
        var seen = new HashSet<long>();
        for (int i = 0; i < 20; i++)
        {
            source.PlayOneShot(blip);
            Assert.True(source.IsPlaying);
            // The newest voice is last in the list. Each blip of 0.05 s has ended before the next
            // begins, so an id taken over from a finished voice would make Add return false.
            Assert.True(seen.Add(Audio(scene).Voices[^1].Id), "a fresh id for every voice");
            scene.RunFor(0.1);
            Assert.False(source.IsPlaying);
        }
    }

    [Fact]
    public void Deactivating_or_disabling_the_source_stops_it_and_a_dead_source_plays_nothing()
    {
        using var scene = new TestScene();
        AudioSource source = Source(scene, Clip(1f));
        source.Loop = true;
        source.Play();
        source.PlayOneShot(Clip(1f));

        source.GameObject.SetActive(false);
        Assert.Empty(Audio(scene).Voices);

        // Each of the two calls on the inactive source logs one error, which gives the count of 2.
        source.Play();
        source.PlayOneShot(Clip(1f));
        Assert.Empty(Audio(scene).Voices);
        Assert.Equal(2, scene.LogSink.Errors.Count(e => e.Contains("disabled source speaker", StringComparison.Ordinal)));

        source.GameObject.SetActive(true);
        source.Play();
        // Switching off the component alone must silence it as well, with its object still active.
        source.Enabled = false;
        Assert.Empty(Audio(scene).Voices);
    }

    [Fact]
    public void Playing_without_a_clip_is_logged_and_plays_nothing()
    {
        using var scene = new TestScene();
        AudioSource source = Source(scene);

        // The source has no clip of its own and the one-shot is handed null; each case logs under
        // its own method name and throws nothing.
        source.Play();
        source.PlayOneShot(null);

        Assert.Empty(Audio(scene).Voices);
        Assert.Equal(
            ["AudioSource/Play: No clip to play on speaker", "AudioSource/PlayOneShot: No clip to play on speaker"],
            scene.LogSink.Errors);
    }

    [Fact]
    public void A_voice_is_as_loud_as_its_source_its_one_shot_factor_and_its_groups_and_follows_changes_at_once()
    {
        using var scene = new TestScene();
        AudioSystem audio = Audio(scene);
        AudioSource source = Source(scene, Clip(2f));
        AudioMixerGroup enemy = audio.Mixer.AddGroup("Enemy");
        audio.Mixer.Expose("EnemyVolume", enemy);
        audio.Mixer.Expose("MasterVolume", audio.Mixer.Master);
        source.OutputGroup = enemy;
        source.Volume = 0.8f;
        // The voice starts at source volume 0.8 × one-shot factor 0.5 = 0.4, with both groups
        // still at 0 dB.
        source.PlayOneShot(source.Clip, 0.5f);
        AudioVoice voice = audio.Voices[0];
        Assert.Same(enemy, voice.Group);
        Assert.Equal(0.4f, voice.Volume, 5);

        audio.Mixer.SetFloat("EnemyVolume", AudioMath.LinearToDecibels(0.5f));
        audio.Mixer.SetFloat("MasterVolume", AudioMath.LinearToDecibels(0.5f));
        // 0.4 × 0.5 for Enemy × 0.5 for Master = 0.1. No frame is stepped in between, so changes
        // to the mixer, pitch or mute must show on a voice already playing.
        Assert.Equal(0.1f, voice.Volume, 4);

        source.Pitch = 1.5f;
        Assert.Equal(1.5f, voice.Pitch, 5);
        source.Mute = true;
        Assert.Equal(0f, voice.Volume);

        Source(scene, Clip(1f)).Play();
        Assert.Same(audio.Mixer.Master, audio.Voices[1].Group); // no output group: straight to Master
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_sound_that_does_not_loop_makes_way()
    {
        using var scene = new TestScene();
        AudioSystem audio = Audio(scene);
        AudioSource music = Source(scene, Clip(5f, "music"));
        music.Loop = true;
        music.Play();
        AudioSource shots = Source(scene);
        // With the music this asks for MaxVoices + 1 voices, so exactly one must go. The music is
        // the oldest but loops, so "shot 0" is dropped.
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            shots.PlayOneShot(Clip(5f, "shot " + i));
        }

        Assert.Equal(AudioSystem.MaxVoices, audio.Voices.Count);
        Assert.Equal("music", audio.Voices[0].Clip.Name);
        Assert.DoesNotContain(audio.Voices, v => v.Clip.Name == "shot 0");
        Assert.Equal("shot " + (AudioSystem.MaxVoices - 1), audio.Voices[^1].Clip.Name);
        Assert.True(music.IsPlaying);
    }

    [Fact]
    public void When_every_voice_loops_a_new_sound_is_refused_with_a_message()
    {
        using var scene = new TestScene();
        // Fills the limit with looping voices, leaving none that may be dropped for the late
        // sound.
        for (int i = 0; i < AudioSystem.MaxVoices; i++)
        {
            AudioSource s = Source(scene, Clip(1f, "hum"));
            s.Loop = true;
            s.Play();
        }

        AudioSource late = Source(scene, Clip(1f, "late"));
        late.Play();

        Assert.False(late.IsPlaying);
        Assert.Contains("AudioSystem/Play: Too many looping sounds; late is not played", scene.LogSink.Errors);
    }

    [Fact]
    public void Play_on_enable_starts_the_clip_each_time_and_a_reload_silences_the_scene_but_keeps_the_mixer()
    {
        using var scene = new TestScene();
        AudioSystem audio = Audio(scene);
        scene.Engine.LoadScene(engine =>
        {
            // The object is built inactive so that the clip and flags are in place before
            // SetActive(true) triggers play on enable.
            GameObject o = engine.CreateObject("music", active: false);
            AudioSource s = o.AddComponent<AudioSource>();
            s.Clip = Clip(3f);
            s.Loop = true;
            s.PlayOnEnable = true;
            o.SetActive(true);
        });
        Assert.Single(audio.Voices);
        AudioSource music = scene.Engine.FindComponent<AudioSource>()!;
        // Switching off ends the voice and switching on starts another, so the count stays at one
        // instead of growing to two.
        music.GameObject.SetActive(false);
        music.GameObject.SetActive(true);
        Assert.Single(audio.Voices);

        AudioMixerGroup musicGroup = audio.Mixer.AddGroup("Music");
        audio.Mixer.Expose("MusicVolume", musicGroup);
        audio.Mixer.SetFloat("MusicVolume", -12f);
        // With the old source silenced first, the single voice found after the reload can only
        // come from the newly built scene.
        music.GameObject.SetActive(false);
        scene.Engine.ReloadScene();

        Assert.Single(audio.Voices);
        Assert.NotSame(music, audio.Voices[0].Source);
        Assert.Same(musicGroup, audio.Mixer.FindGroup("Music"));
        Assert.Equal(-12f, musicGroup.VolumeDecibels);
    }

    /// <summary>
    /// Each call of MostSoundsAtOnce builds its own scene, so a measurement does not start with
    /// voices left by an earlier one.
    /// </summary>
    [Fact]
    public void More_sounds_at_once_than_ever_before_allocate_nothing() => Assert.Equal(0, Allocations.Least(MostSoundsAtOnce));

    private static long MostSoundsAtOnce()
    {
        using var scene = new TestScene();
        AudioSource s = Source(scene, Clip(1f));
        AudioClip shot = Clip(0.5f);
        // One shot and one step run the playing code before measuring, while the scene has held
        // only one voice; the measured loop then reaches a new high.
        s.PlayOneShot(shot);
        scene.Step();
        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < AudioSystem.MaxVoices; i++)
            {
                s.PlayOneShot(shot);
            }

            // No warm-up is allowed here, since it would already reach the peak count that the
            // test is about.
            scene.Step();
        }, warmUps: 0);
        // Zero bytes would prove little if the voices had not really filled up to the limit.
        Assert.Equal(AudioSystem.MaxVoices, scene.Engine.GetSystem<AudioSystem>().Voices.Count);
        return allocated;
    }

    [Fact]
    public void Steady_play_with_sounds_allocates_nothing_per_frame()
    {
        using var scene = new TestScene();
        var sources = new List<AudioSource>();
        AudioClip shot = Clip(0.05f);
        for (int i = 0; i < 10; i++)
        {
            AudioSource s = Source(scene, Clip(1f));
            // Sources with an even index loop and the others do not, so both kinds are measured.
            s.Loop = i % 2 == 0;
            sources.Add(s);
        }

        void Frame()
        {
            foreach (AudioSource s in sources)
            {
                if (!s.IsPlaying)
                {
                    s.Play();
                }

                s.PlayOneShot(shot);
                // The pitch changes each frame, cycling from 0.9 to 1.09 over 20 frames, so that
                // updating voices is measured too.
                s.Pitch = 0.9f + 0.01f * (scene.Engine.Time.FrameCount % 20);
            }

            scene.Step();
        }

        // 600 unmeasured frames come first, so storage that grows once does not count; the next
        // 600 must allocate nothing.
        Assert.Equal(0, Allocations.Measure(Frame, repeats: 600, warmUps: 600));
    }
}
