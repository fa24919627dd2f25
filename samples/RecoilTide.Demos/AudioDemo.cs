/*
 * Makes its sounds in code and plays them through two mixer groups. Build sets the group levels,
 * starts the music and hands a second source to EffectRound. MusicLoop and Effects render their
 * clips once during set-up, so playback only reuses finished clips. From then on a coroutine in
 * EffectRound cycles through the effects.
 */
using System.Collections;
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Demos;

/// <summary>
/// Plays synthesised sounds through the mixer (demo "audio"): a soft music loop on the Music group
/// and a round of effects on the SFX group, over and over. For hearing what the synthesis makes and
/// for checking that the window's sound reaches the device.
/// </summary>
internal static class AudioDemo
{
    public const string Name = "audio";

    public static void Build(Engine engine)
    {
        engine.BackgroundColour = new Colour(0.07f, 0.1f, 0.16f);
        AudioMixer mixer = engine.GetSystem<AudioSystem>().Mixer;
        // The mixer takes decibels, so linear levels are converted: by the usual 20·log10 rule 0.5
        // is about -6 dB and 0.8 about -1.9 dB.
        mixer.SetFloat(GameMixer.MusicVolume, AudioMath.LinearToDecibels(0.5f));
        mixer.SetFloat(GameMixer.SfxVolume, AudioMath.LinearToDecibels(0.8f));

        // Created inactive so that clip, looping and output group are in place before SetActive
        // enables the source and PlayOnEnable takes effect.
        GameObject music = engine.CreateObject("Music", active: false);
        AudioSource loop = music.AddComponent<AudioSource>();
        loop.Clip = MusicLoop();
        loop.Loop = true;
        loop.PlayOnEnable = true;
        loop.OutputGroup = mixer.Music;
        music.SetActive(true);

        GameObject effects = engine.CreateObject("Effects");
        AudioSource source = effects.AddComponent<AudioSource>();
        source.OutputGroup = mixer.Sfx;
        effects.AddComponent<EffectRound>().Begin(source);
    }

    /// <summary>Four bars of slow chords with a sparse bell on top, wrapping seamlessly.</summary>
    private static AudioClip MusicLoop()
    {
        const float bar = 2.4f;
        // Four bars of 2.4 s make a 9.6 s buffer. The last chord runs from 7.2 to 10.2 s, so its
        // tail depends on loop mode to wrap round to the start.
        var buffer = new SynthBuffer(bar * 4, 32000, loop: true);
        string[][] chords = [["A2", "E3", "A3", "C4"], ["F2", "C3", "F3", "A3"], ["C3", "G3", "C4", "E4"], ["G2", "D3", "G3", "B3"]];
        for (int i = 0; i < chords.Length; i++)
        {
            foreach (string note in chords[i])
            {
                // Each chord lasts 0.6 s longer than its bar, so it fades out under the next one.
                buffer.Tone(Waveform.Triangle, i * bar, bar + 0.6f, Notes.Frequency(note), 0.12f, Envelope.Swell(0.5f, 0.9f), 4.5f, 0.06f);
            }
        }

        string[] bells = ["E5", "C5", "A4", "G4", "F4", "A4", "C5", "D5"];
        // One bell each half bar: eight at 1.2 s fill the 9.6 s. The 0.3 s offset keeps them off
        // the chord changes.
        for (int i = 0; i < bells.Length; i++)
        {
            buffer.Tone(Waveform.Sine, i * bar / 2 + 0.3f, 1.6f, Notes.Frequency(bells[i]), 0.16f, Envelope.Pluck(1.5f));
        }

        // Normalise follows the filter and the echo because both change the peak level it sets.
        return buffer.LowPass(2600f).Echo(0.45f, 0.35f, 3).Normalise(0.7f).ToClip("music loop");
    }

    /// <summary>
    /// Renders the four effects; their order in the returned array is the order in which
    /// EffectRound plays them.
    /// </summary>
    private static AudioClip[] Effects()
    {
        AudioClip shot = new SynthBuffer(0.16f)
            .Sweep(Waveform.Square, 0f, 0.12f, 1400f, 260f, 0.5f, Envelope.Pluck(0.12f))
            .Noise(0f, 0.05f, 0.3f, Envelope.Pluck(0.05f), 0.6f)
            .LowPass(5000f).Normalise(0.8f).ToClip("shot");
        AudioClip boom = new SynthBuffer(0.9f)
            .Noise(0f, 0.9f, 0.8f, Envelope.Pluck(0.85f), 0.5f, 0.03f, seed: 7)
            .Sweep(Waveform.Sine, 0f, 0.5f, 110f, 38f, 0.7f, Envelope.Pluck(0.5f))
            .Normalise(0.9f).ToClip("explosion");
        var pickupBuffer = new SynthBuffer(0.4f);
        string[] arpeggio = ["C5", "E5", "G5", "C6"];
        // Notes start 0.06 s apart and last 0.2 s, so they overlap; the fourth ends at 0.38 s,
        // just inside the 0.4 s buffer.
        for (int i = 0; i < arpeggio.Length; i++)
        {
            pickupBuffer.Tone(Waveform.Triangle, i * 0.06f, 0.2f, Notes.Frequency(arpeggio[i]), 0.4f, Envelope.Pluck(0.18f));
        }

        AudioClip pickup = pickupBuffer.Normalise(0.8f).ToClip("pickup");
        // Two flat beeps, the second lower, with 0.03 s of silence between them.
        AudioClip error = new SynthBuffer(0.3f)
            .Tone(Waveform.Square, 0f, 0.12f, 180f, 0.4f, Envelope.Flat)
            .Tone(Waveform.Square, 0.15f, 0.12f, 150f, 0.4f, Envelope.Flat)
            .LowPass(1800f).Normalise(0.7f).ToClip("error");
        return [shot, boom, pickup, error];
    }

    /// <summary>Plays each effect in turn with a little pitch play, as the game does.</summary>
    private sealed class EffectRound : Component
    {
        private AudioSource source = null!;
        private AudioClip[] clips = [];

        public void Begin(AudioSource target)
        {
            // Source and clips are set before the coroutine starts, since Round uses both at once
            // and its modulo would divide by zero on an empty array.
            source = target;
            clips = Effects();
            StartCoroutine(Round());
        }

        private IEnumerator Round()
        {
            var pause = new WaitForSeconds(0.55f);
            // Has no end condition: i only grows, and the modulo turns it into 0, 1, 2, 3, 0 and
            // so on.
            for (int i = 0; ; i++)
            {
                // Centred on normal pitch: a Random.Value of 0.5 gives 1.0, and each 0.1 away from
                // that shifts the pitch by 0.02.
                source.Pitch = 0.9f + 0.2f * Random.Value;
                source.PlayOneShot(clips[i % clips.Length]);
                yield return pause;
            }
        }
    }
}
