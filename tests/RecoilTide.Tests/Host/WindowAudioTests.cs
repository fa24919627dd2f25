/*
 * Each test writes a configuration for OpenAL Soft, runs the demo with it in a window, and judges
 * the exit code, the log text and the WAV file, if any. RunDemo holds the shared start, so the
 * tests differ only in the driver they name and the arguments they add. ReadWav turns the
 * recording into interleaved float samples, whose loudness Rms measures, and Count tells how often
 * a message was logged.
 */
using System.Buffers.Binary;

namespace RecoilTide.Tests.Host;

/// <summary>
/// The window's sound output, end to end: the real executable plays the audio demo while the sound
/// library writes what it plays to a WAV file instead of a sound card (its "wave" driver).
/// </summary>
public sealed class WindowAudioTests(DemosApp app) : IClassFixture<DemosApp>
{
    private const string SilentLine = "AudioLayer/Load: No sound device (NoAudioHardwareException); the game runs silent";

    [WindowFact]
    public void What_the_window_plays_reaches_the_device_and_is_not_silence()
    {
        using var folder = new TempFolder();
        string wav = folder.File("out.wav");
        ProcessResult run = RunDemo(folder, "[general]\ndrivers=wave\n[wave]\nfile=" + wav + "\n", "--seconds", "2.5");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.True(File.Exists(wav), "no sound was written: " + run);
        float[] samples = ReadWav(File.ReadAllBytes(wav), out int rate, out int channels);
        // Samples are interleaved, so dividing by the channels gives frames, and more than rate
        // frames is more than a second.
        Assert.True(samples.Length / channels > rate, "less than a second recorded: " + samples.Length / channels + " frames");

        // the music loop plays throughout, so every half second after the first carries sound
        int half = rate * channels / 2;
        // At 44100 Hz in stereo, half is 44100 samples. Starting there skips the opening half
        // second, and a tail shorter than a full window is not judged.
        for (int start = half; start + half <= samples.Length; start += half)
        {
            float rms = Rms(samples.AsSpan(start, half));
            Assert.True(rms > 0.01f, "near silence at " + (float)start / (rate * channels) + " s: rms " + rms);
        }

        Assert.DoesNotContain("runs silent", run.AllOutput, StringComparison.Ordinal);
    }

    [WindowFact]
    public void Without_a_sound_device_the_game_runs_and_says_once_that_it_is_silent()
    {
        using var folder = new TempFolder();
        // No driver has this name, which leaves the library without a device to open.
        ProcessResult run = RunDemo(folder, "[general]\ndrivers=nosuchdevice\n", "--seconds", "1.5");

        Assert.True(run.ExitCode == 0, run.ToString());
        Assert.Equal(1, Count(run.AllOutput, SilentLine));
    }

    [WindowFact]
    public void Muted_the_game_never_opens_the_sound_device()
    {
        using var folder = new TempFolder();
        string wav = folder.File("muted.wav");
        ProcessResult run = RunDemo(folder, "[general]\ndrivers=wave\n[wave]\nfile=" + wav + "\n", "--seconds", "1", "--mute");

        Assert.True(run.ExitCode == 0, run.ToString());
        // The first test shows that this same configuration creates the file once the device is
        // opened, so its absence means it was not.
        Assert.False(File.Exists(wav), "a muted game opened the device");
        // Being muted must not be reported as a missing device.
        Assert.Equal(0, Count(run.AllOutput, "runs silent"));
    }

    /// <summary>
    /// The variable is set for the child process only, and both the configuration and the game's
    /// data lie in the test's temporary folder.
    /// </summary>
    private ProcessResult RunDemo(TempFolder folder, string openAlConfig, params string[] args)
    {
        string conf = folder.File("alsoft.conf");
        File.WriteAllText(conf, openAlConfig);
        var env = new Dictionary<string, string> { ["ALSOFT_CONF"] = conf };
        return app.Run(["audio", "--data-dir", folder.File("data"), .. args], TimeSpan.FromSeconds(120), window: true, environment: env);
    }

    private static int Count(string text, string part)
    {
        int n = 0;
        // Resumes after the whole match, so overlaps are not counted: "aa" occurs twice in "aaaa".
        // The part must not be empty, or the search would not advance.
        for (int at = text.IndexOf(part, StringComparison.Ordinal); at >= 0; at = text.IndexOf(part, at + part.Length, StringComparison.Ordinal))
        {
            n++;
        }

        return n;
    }

    /// <summary>
    /// Root of the mean square: 0.5 and -0.5 give 0.5, where a plain mean would give 0. The span
    /// must not be empty, or the result is NaN.
    /// </summary>
    private static float Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (float x in s)
        {
            sum += x * x;
        }

        return (float)Math.Sqrt(sum / s.Length);
    }

    /// <summary>Reads a RIFF WAVE of 16-bit integer or 32-bit float samples (plain or extensible format).</summary>
    private static float[] ReadWav(byte[] file, out int rate, out int channels)
    {
        Assert.True(file.Length >= 12 && file.AsSpan(0, 4).SequenceEqual("RIFF"u8) && file.AsSpan(8, 4).SequenceEqual("WAVE"u8), "not a WAV file");
        rate = 0;
        channels = 0;
        int format = 0;
        int bits = 0;
        // Chunks follow the 12-byte RIFF header, and each needs 8 bytes for its name and size.
        for (int at = 12; at + 8 <= file.Length;)
        {
            ReadOnlySpan<byte> id = file.AsSpan(at, 4);
            // A size larger than the rest of the file is cut to what is there: in a 1000-byte
            // file, a chunk at 36 gets at most 956.
            int size = (int)Math.Min(BinaryPrimitives.ReadUInt32LittleEndian(file.AsSpan(at + 4)), (uint)(file.Length - at - 8));
            ReadOnlySpan<byte> body = file.AsSpan(at + 8, size);
            if (id.SequenceEqual("fmt "u8))
            {
                format = BinaryPrimitives.ReadUInt16LittleEndian(body);
                channels = BinaryPrimitives.ReadUInt16LittleEndian(body[2..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(body[4..]);
                bits = BinaryPrimitives.ReadUInt16LittleEndian(body[14..]);
                // The extensible format keeps the real sample format further on; 1 is integer, 3
                // is float.
                if (format == 0xFFFE)
                {
                    format = BinaryPrimitives.ReadUInt16LittleEndian(body[24..]); // the sub-format's first two bytes
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                // Relies on the format chunk having come first; otherwise format is still 0 and
                // the assertion below fails.
                if (format == 3 && bits == 32)
                {
                    var f = new float[size / 4];
                    for (int i = 0; i < f.Length; i++)
                    {
                        f[i] = BinaryPrimitives.ReadSingleLittleEndian(body[(4 * i)..]);
                    }

                    return f;
                }

                Assert.True(format == 1 && bits == 16, "unexpected sample format " + format + "/" + bits);
                var s = new float[size / 2];
                for (int i = 0; i < s.Length; i++)
                {
                    // Maps -32768 to -1 and 16384 to 0.5, the scale float samples use.
                    s[i] = BinaryPrimitives.ReadInt16LittleEndian(body[(2 * i)..]) / 32768f;
                }

                return s;
            }

            // Chunks are padded to an even length, so a body of 5 bytes moves on by 8 + 5 + 1 =
            // 14.
            at += 8 + size + (size & 1);
        }

        Assert.Fail("no sample data in the WAV file");
        return [];
    }
}
