using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Presentation;

namespace RecoilTide.Content;

/// <summary>
/// The game's two music loops, written in code like every sound: a calm one for the menus (a slow
/// A-minor progression of soft pads under a gentle arpeggio, like a tide at rest) and a driving one
/// for rounds (the same key at a dance tempo: kick on every beat, off-beat hats, a pumping bass and a
/// stab riff). Each is an exact number of bars long and synthesised into a loop buffer, so notes that
/// ring past the end carry on into the next pass without a seam.
/// </summary>
public static class MusicContent
{
    /// <summary>Music needs no more than this: half the data of CD rate, and the hats still shimmer.</summary>
    public const int SampleRate = 32000;

    public const float MenuTempo = 80f;
    public const float RoundTempo = 128f;

    /// <summary>Four bars of four beats each.</summary>
    public const int Beats = 16;

    /// <summary>Am, F, C, G: one chord a bar, as MIDI notes, root first.</summary>
    private static readonly int[][] MenuChords = [[57, 60, 64], [53, 57, 60], [48, 52, 55], [55, 59, 62]];

    /// <summary>Am, Am, F, G: the round's loop leans on the tonic, then lifts into the turnaround.</summary>
    private static readonly int[][] RoundChords = [[57, 60, 64], [57, 60, 64], [53, 57, 60], [55, 59, 62]];

    // synthesised once per process: on the first use, or ahead on the thread pool (Prepare)
    private static readonly Lazy<AudioClip> Menu = new(BuildMenuLoop, LazyThreadSafetyMode.ExecutionAndPublication);
    private static readonly Lazy<AudioClip> Round = new(BuildRoundLoop, LazyThreadSafetyMode.ExecutionAndPublication);

    public static AudioClip MenuLoop => Menu.Value;

    public static AudioClip RoundLoop => Round.Value;

    /// <summary>Starts synthesising both loops on the thread pool, each on a core of its own, so that they
    /// are ready (or nearly) when the scene is built; a loop asked for before it is done waits for it. The
    /// loops are the same samples either way: each is one thread's run of the same code.</summary>
    public static void Prepare()
    {
        _ = Task.Run(() => Menu.Value);
        _ = Task.Run(() => Round.Value);
    }

    /// <summary>The music player and its two looping sources, on the Music group.</summary>
    public static MusicPlayer Build(Engine engine, SharedVariable<bool> gameStarted)
    {
        AudioMixerGroup music = engine.GetSystem<AudioSystem>().Mixer.Music;
        GameObject obj = engine.CreateObject("Music", active: false);
        MusicPlayer player = obj.AddComponent<MusicPlayer>();
        player.gameStarted = gameStarted;
        player.menuSource = Source(obj, music, MenuLoop);
        player.roundSource = Source(obj, music, RoundLoop);
        obj.SetActive(true);
        return player;
    }

    private static AudioSource Source(GameObject obj, AudioMixerGroup group, AudioClip clip)
    {
        AudioSource source = obj.AddComponent<AudioSource>();
        source.OutputGroup = group;
        source.Clip = clip;
        source.Loop = true;
        source.Volume = 0f;
        return source;
    }

    private static AudioClip BuildMenuLoop()
    {
        float beat = 60f / MenuTempo;
        float bar = beat * 4f;
        var pad = new SynthBuffer(bar * 4f, SampleRate, loop: true);
        var arp = new SynthBuffer(bar * 4f, SampleRate, loop: true);
        var bass = new SynthBuffer(bar * 4f, SampleRate, loop: true);
        for (int b = 0; b < 4; b++)
        {
            int[] chord = MenuChords[b];
            float start = b * bar;

            // the pad swells over each bar and overlaps the next a little, so the chords melt into each other
            foreach (int note in chord)
            {
                pad.Tone(Waveform.Triangle, start, bar + beat, Notes.Frequency(note), 0.16f, Envelope.Swell(beat * 1.2f, beat * 1.5f), 4.5f, 0.06f);
            }

            bass.Tone(Waveform.Sine, start, bar, Notes.Frequency(chord[0] - 12), 0.35f, Envelope.Swell(0.08f, beat));

            // up and down the chord in eighths, an octave above the pad
            int[] order = [0, 1, 2, 1, 0, 1, 2, 1];
            for (int i = 0; i < order.Length; i++)
            {
                float at = start + i * beat / 2f;
                arp.Tone(Waveform.Sine, at, beat * 1.5f, Notes.Frequency(chord[order[i]] + 12), i == 0 ? 0.2f : 0.13f, Envelope.Pluck(beat * 1.2f));
            }
        }

        pad.LowPass(1400f);
        arp.Echo(beat * 0.75f, 0.35f, 3).LowPass(3200f);
        return pad.Mix(arp).Mix(bass).Normalise(0.8f).ToClip("MenuMusic");
    }

    private static AudioClip BuildRoundLoop()
    {
        float beat = 60f / RoundTempo;
        float bar = beat * 4f;
        float length = bar * 4f;
        var drums = new SynthBuffer(length, SampleRate, loop: true);
        var bass = new SynthBuffer(length, SampleRate, loop: true);
        var stabs = new SynthBuffer(length, SampleRate, loop: true);
        var pad = new SynthBuffer(length, SampleRate, loop: true);
        for (int i = 0; i < Beats; i++)
        {
            float at = i * beat;

            // the kick: a sine falling fast from a punch to a thump
            drums.Sweep(Waveform.Sine, at, 0.22f, 150f, 45f, 0.9f, Envelope.Pluck(0.2f));

            // the hat on the off-beat, the snare on two and four
            drums.Noise(at + beat / 2f, 0.05f, 0.22f, Envelope.Pluck(0.045f), 1f, seed: 11 + i);
            if (i % 2 == 1)
            {
                drums.Noise(at, 0.18f, 0.45f, Envelope.Pluck(0.16f), 0.55f, 0.25f, seed: 101 + i);
                drums.Tone(Waveform.Triangle, at, 0.08f, 190f, 0.3f, Envelope.Pluck(0.07f));
            }
        }

        // a stab riff on the bar's syncopation: 1, the and of 2, the and of 3
        float[] riff = [0f, 1.5f, 2.5f];
        for (int b = 0; b < 4; b++)
        {
            int[] chord = RoundChords[b];
            float start = b * bar;
            for (int e = 0; e < 8; e++)
            {
                // the bass pumps in eighths, the root with an octave jump on the off-beats
                float at = start + e * beat / 2f;
                int note = chord[0] - 24 + (e % 2 == 1 ? 12 : 0);
                bass.Tone(Waveform.Saw, at, beat / 2f * 0.9f, Notes.Frequency(note), 0.35f, new Envelope(0.004f, 0.12f, 0.4f, 0.02f));
            }

            foreach (float offset in riff)
            {
                foreach (int note in chord)
                {
                    stabs.Tone(Waveform.Square, start + offset * beat, beat * 0.45f, Notes.Frequency(note + 12), 0.07f, Envelope.Pluck(beat * 0.4f));
                }
            }

            foreach (int note in chord)
            {
                pad.Tone(Waveform.Saw, start, bar, Notes.Frequency(note), 0.05f, Envelope.Swell(beat, beat), 5f, 0.05f);
            }
        }

        bass.LowPass(900f);
        stabs.Echo(beat * 0.75f, 0.3f, 2).LowPass(4000f);
        pad.LowPass(1800f);
        return drums.Mix(bass).Mix(stabs).Mix(pad).Normalise(0.8f).ToClip("RoundMusic");
    }
}
