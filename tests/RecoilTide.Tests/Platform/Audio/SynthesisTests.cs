/*
 * Tests the sound synthesiser by measuring the samples it writes rather than comparing them with
 * stored waves. Frequency counts zero crossings and Rms measures loudness, and most tests build a
 * buffer, mix tones or noise into it and check these two figures over chosen stretches. Other
 * tests check envelope levels, conversion to a clip and the parsing of note names. Ranges are
 * given as sample indices, so a time in seconds is multiplied by Rate.
 */
using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Platform.Audio;

public sealed class SynthesisTests
{
    private const int Rate = 32000;

    /// <summary>Upward zero crossings per second over a stretch: the frequency of a clean tone.</summary>
    private static float Frequency(ReadOnlySpan<float> s, int from, int to)
    {
        int crossings = 0;
        for (int i = from + 1; i < to; i++)
        {
            // Counts only the step from below zero to zero or above, so a cycle of a clean tone
            // counts once even if a sample is exactly 0. Precision depends on the stretch: one
            // crossing is 1 Hz over 32000 samples but 32 Hz over 1000.
            if (s[i - 1] < 0f && s[i] >= 0f)
            {
                crossings++;
            }
        }

        return crossings * (float)Rate / (to - from);
    }

    /// <summary>
    /// Root mean square over from (included) to to (excluded); the stretch must not be empty, or
    /// the division gives NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s, int from, int to)
    {
        double sum = 0;
        for (int i = from; i < to; i++)
        {
            sum += s[i] * s[i];
        }

        return (float)Math.Sqrt(sum / (to - from));
    }

    /// <summary>
    /// Expected loudness at full level: 1/√2 = 0.7071 for a sine, 1/√3 = 0.5774 for triangle and
    /// saw, 1 for a square.
    /// </summary>
    [Theory]
    [InlineData(Waveform.Sine, 440f, 0.7071f)]
    [InlineData(Waveform.Triangle, 440f, 0.5774f)]
    [InlineData(Waveform.Square, 220f, 1f)]
    [InlineData(Waveform.Saw, 220f, 0.5774f)]
    public void Each_waveform_sounds_at_its_frequency_with_its_own_loudness(Waveform wave, float hz, float rms)
    {
        var buffer = new SynthBuffer(1f, Rate).Tone(wave, 0f, 1f, hz, 1f, Envelope.Flat);
        Assert.InRange(Frequency(buffer.Samples, 0, Rate), hz - 2f, hz + 2f);
        Assert.InRange(Rms(buffer.Samples, 100, Rate - 100), rms * 0.97f, rms * 1.03f);
        Assert.InRange(buffer.Peak(), 0.9f, 1.0001f);
    }

    [Theory]
    [InlineData(Waveform.Square)]
    [InlineData(Waveform.Saw)]
    public void Smoothed_edges_never_spike_past_full_scale_at_any_pitch(Waveform wave)
    {
        // rounding of the phase at a cycle's end once doubled the level at the jump
        for (float hz = 50f; hz < 6000f; hz += 37.3f)
        {
            float peak = new SynthBuffer(0.25f, Rate).Tone(wave, 0f, 0.25f, hz, 1f, Envelope.Flat).Peak();
            Assert.True(peak <= 1.0001f, wave + " at " + hz + " Hz peaks at " + peak);
        }
    }

    [Fact]
    public void A_sweep_glides_evenly_from_one_pitch_to_the_other()
    {
        var buffer = new SynthBuffer(1f, Rate).Sweep(Waveform.Sine, 0f, 1f, 1600f, 200f, 0.8f, Envelope.Flat);
        int q = Rate / 8;

        // an even glide of three octaves takes a third of the time per octave: 1600 → 800 by one third
        Assert.InRange(Frequency(buffer.Samples, 0, q / 4), 1450f, 1620f);
        Assert.InRange(Frequency(buffer.Samples, Rate / 3 - q / 4, Rate / 3 + q / 4), 740f, 860f);
        // The window holds 1000 samples, about 6.4 cycles at the 206 Hz heard there, so 6 or 7
        // crossings are counted, giving 192 or 224; hence the wide bounds.
        Assert.InRange(Frequency(buffer.Samples, Rate - q / 4, Rate), 190f, 225f);
    }

    [Fact]
    public void Sounds_start_where_asked_add_up_where_they_overlap_and_a_plain_buffer_drops_what_runs_past_its_end()
    {
        // The first tone runs from 0.25 to 0.75 s; the second starts at 0.5 and would last until
        // 2.5, but the buffer ends at 1.
        var buffer = new SynthBuffer(1f, Rate)
            .Tone(Waveform.Square, 0.25f, 0.5f, 100f, 0.3f, Envelope.Flat)
            .Tone(Waveform.Square, 0.5f, 2f, 100f, 0.3f, Envelope.Flat);

        Assert.Equal(0f, Rms(buffer.Samples, 0, Rate / 4 - 1));
        Assert.InRange(Rms(buffer.Samples, Rate / 4 + 200, Rate / 2 - 200), 0.28f, 0.32f);
        // The second tone starts 25 whole cycles after the first (0.25 s at 100 Hz), so the two
        // squares line up and add to 0.6 instead of cancelling.
        Assert.InRange(Rms(buffer.Samples, Rate / 2 + 200, 3 * Rate / 4 - 200), 0.57f, 0.63f);
        Assert.InRange(Rms(buffer.Samples, 3 * Rate / 4 + 200, Rate), 0.28f, 0.32f);
        Assert.Equal(Rate, buffer.Length);
    }

    [Fact]
    public void A_loop_buffer_carries_a_note_over_its_end_into_its_start_so_the_loop_is_seamless()
    {
        var loop = new SynthBuffer(1f, Rate, loop: true).Tone(Waveform.Sine, 0.9f, 0.2f, 250f, 0.5f, Envelope.Flat);
        var plain = new SynthBuffer(1f, Rate).Tone(Waveform.Sine, 0.9f, 0.2f, 250f, 0.5f, Envelope.Flat);

        // The note lasts until 1.1 s, so its last 0.1 s lands in the first 3200 samples, with a
        // loudness of 0.5/√2 = 0.354.
        Assert.InRange(Rms(loop.Samples, 0, Rate / 10 - 200), 0.33f, 0.38f);
        Assert.Equal(0f, Rms(plain.Samples, 0, Rate / 10 - 200));

        // the wave runs on across the seam: the last sample and the first differ as much as neighbours do
        Span<float> s = loop.Samples;
        float step = MathF.Abs(s[0] - s[^1]);
        // The steepest change between neighbouring samples of this sine is 2π × 250 / 32000 × 0.5
        // = 0.0245; a tenth is allowed on top.
        Assert.True(step < 2f * MathF.PI * 250f / Rate * 0.5f * 1.1f, "jump at the seam " + step);
    }

    [Fact]
    public void Noise_is_the_same_for_a_seed_differs_between_seeds_and_darkens_with_less_brightness()
    {
        float[] a = new SynthBuffer(0.5f, Rate).Noise(0f, 0.5f, 0.5f, Envelope.Flat, seed: 3).Samples.ToArray();
        float[] b = new SynthBuffer(0.5f, Rate).Noise(0f, 0.5f, 0.5f, Envelope.Flat, seed: 3).Samples.ToArray();
        float[] c = new SynthBuffer(0.5f, Rate).Noise(0f, 0.5f, 0.5f, Envelope.Flat, seed: 4).Samples.ToArray();
        float[] dark = new SynthBuffer(0.5f, Rate).Noise(0f, 0.5f, 0.5f, Envelope.Flat, 0.05f, seed: 3).Samples.ToArray();

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.True(Frequency(dark, 0, dark.Length) < Frequency(a, 0, a.Length) / 3f, "low-passed noise crosses zero far less often");

        // the loudness is kept while it darkens, so a rumble is as loud as a hiss
        Assert.InRange(Rms(dark, 0, dark.Length) / Rms(a, 0, a.Length), 0.6f, 1.5f);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.05f, 0.5f)]
    [InlineData(0.1f, 1f)]
    [InlineData(0.2f, 0.625f)] // halfway down the square fall from 1 to the sustain of 0.5
    [InlineData(0.3f, 0.5f)]
    [InlineData(0.7f, 0.5f)]
    [InlineData(0.85f, 0.125f)] // halfway through the release: a quarter of the level
    [InlineData(1f, 0f)]
    [InlineData(-0.1f, 0f)]
    [InlineData(1.2f, 0f)]
    public void An_envelope_rises_falls_to_its_sustain_holds_and_releases(float time, float level)
    {
        // In a sound of 1 s the attack ends at 0.1, the fall ends at 0.3 and the release starts at
        // 1 - 0.3 = 0.7. Times before 0 or after 1 give 0.
        var envelope = new Envelope(0.1f, 0.2f, 0.5f, 0.3f);
        Assert.Equal(level, envelope.Evaluate(time, 1f), 3);
    }

    [Fact]
    public void Normalising_reaches_the_peak_and_the_clip_clips_rather_than_wraps()
    {
        var buffer = new SynthBuffer(0.1f, Rate).Tone(Waveform.Sine, 0f, 0.1f, 300f, 0.1f, Envelope.Flat).Normalise(0.5f);
        Assert.Equal(0.5f, buffer.Peak(), 4);
        // A silent buffer has a peak of 0, and scaling by target over peak would fill it with NaN;
        // it must stay silent.
        Assert.Equal(0f, new SynthBuffer(0.1f, Rate).Normalise().Peak());

        // Raises the peak from 0.5 to 5, far past full scale. The clip must hold at ±32767, where
        // a plain wrap to 16 bits would flip the sign.
        buffer.Gain(10f);
        AudioClip clip = buffer.ToClip("loud");
        Assert.Equal(1, clip.Channels);
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(0.1f, clip.Length, 4);
        Assert.Equal(32767, clip.Samples.ToArray().Max(s => (int)s));
        Assert.Equal(-32767, clip.Samples.ToArray().Min(s => (int)s));
    }

    [Fact]
    public void Echo_repeats_the_sound_quieter_and_low_pass_softens_a_bright_wave()
    {
        // The tone sounds at 0 s, again at 0.25 with half the level (0.354) and at 0.5 with a
        // quarter (0.177); two repeats leave nothing after 0.75.
        var echo = new SynthBuffer(1f, Rate).Tone(Waveform.Sine, 0f, 0.1f, 500f, 1f, Envelope.Flat).Echo(0.25f, 0.5f, 2);
        Assert.InRange(Rms(echo.Samples, Rate / 4 + 100, Rate / 4 + 3000), 0.33f, 0.38f);
        Assert.InRange(Rms(echo.Samples, Rate / 2 + 100, Rate / 2 + 3000), 0.16f, 0.19f);
        Assert.Equal(0f, Rms(echo.Samples, 3 * Rate / 4 + 100, Rate));

        var square = new SynthBuffer(0.5f, Rate).Tone(Waveform.Square, 0f, 0.5f, 200f, 0.5f, Envelope.Flat);
        float before = Rms(square.Samples, 0, square.Length);
        // Filters the buffer in place. A 200 Hz square has overtones at 600, 1000 Hz and up, and
        // losing them lowers the loudness.
        square.LowPass(300f);
        Assert.True(Rms(square.Samples, 0, square.Length) < before * 0.8f);
    }

    /// <summary>
    /// A4 is note 69 at 440 Hz and each semitone is a factor of 2^(1/12), so C4, nine below, is
    /// 261.626. Lower case, outer spaces and octave -1 are accepted, and A# and Bb are the same
    /// note.
    /// </summary>
    [Theory]
    [InlineData("A4", 69, 440f)]
    [InlineData("C4", 60, 261.626f)]
    [InlineData("A#4", 70, 466.164f)]
    [InlineData("Bb4", 70, 466.164f)]
    [InlineData("c-1", 0, 8.176f)]
    [InlineData(" E2 ", 40, 82.407f)]
    public void Note_names_give_their_equal_tempered_frequency(string name, int midi, float hz)
    {
        Assert.Equal(midi, Notes.MidiNumber(name));
        Assert.Equal(hz, Notes.Frequency(name), 2);
    }

    /// <summary>
    /// Covers a missing letter or octave, a letter outside A to G, an octave of two digits and an
    /// unknown accidental.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A#")]
    [InlineData("A10")]
    [InlineData("Ax4")]
    public void A_name_that_is_not_a_note_is_refused(string name) =>
        Assert.Throws<FormatException>(() => Notes.MidiNumber(name));
}
