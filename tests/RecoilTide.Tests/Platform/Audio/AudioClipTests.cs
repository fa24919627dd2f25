/*
 * Checks AudioClip's length arithmetic, its refusal of bad input and its conversion to and from
 * 16-bit PCM bytes. Length is counted in frames: 44100 stereo samples are 22050 frames, or half a
 * second at 44100 Hz.
 */
using RecoilTide.Platform.Audio;

namespace RecoilTide.Tests.Platform.Audio;

public sealed class AudioClipTests
{
    [Theory]
    [InlineData(1, 44100, 44100, 1f)]
    [InlineData(2, 44100, 44100, 0.5f)]
    [InlineData(1, 8000, 12000, 1.5f)]
    [InlineData(2, 48000, 2, 1f / 48000f)]
    public void The_length_counts_sample_frames_at_the_sample_rate(int channels, int rate, int samples, float seconds)
    {
        var clip = new AudioClip("c", new short[samples], channels, rate);
        Assert.Equal(seconds, clip.Length, 6);
        Assert.Equal(samples / channels, clip.Frames);
    }

    /// <summary>
    /// Each row breaks one rule: three or no channels, a rate just outside 8000 to 48000, 31
    /// samples that do not pair up in stereo, and no samples.
    /// </summary>
    [Theory]
    [InlineData(3, 44100, 30)]
    [InlineData(0, 44100, 30)]
    [InlineData(1, 7999, 30)]
    [InlineData(1, 48001, 30)]
    [InlineData(2, 44100, 31)]
    [InlineData(1, 44100, 0)]
    public void A_clip_the_sound_device_could_not_take_is_refused(int channels, int rate, int samples) =>
        Assert.ThrowsAny<ArgumentException>(() => new AudioClip("bad", new short[samples], channels, rate));

    [Fact]
    public void Pcm_bytes_are_little_endian_and_round_trip()
    {
        short[] samples = [0, 1, -1, short.MaxValue, short.MinValue, 0x1234];
        var clip = new AudioClip("c", samples, 2, 22050);

        byte[] pcm = clip.ToPcm16();
        Assert.Equal(new byte[] { 0, 0, 1, 0, 0xFF, 0xFF, 0xFF, 0x7F, 0x00, 0x80, 0x34, 0x12 }, pcm);

        AudioClip back = AudioClip.FromPcm16("back", pcm, 2, 22050);
        Assert.Equal(samples, back.Samples.ToArray());
        Assert.Equal(1f, clip.Peak());
        // Without its first byte the data is 11 bytes long, which is no whole number of 16-bit
        // samples.
        Assert.Throws<ArgumentException>(() => AudioClip.FromPcm16("odd", pcm.AsSpan(1), 1, 22050));
    }
}
