using Microsoft.Xna.Framework.Audio;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Desktop.Audio;

/// <summary>
/// Plays the engine's voices through the sound device: each clip becomes a device buffer once, each
/// voice a playing instance whose volume and pitch follow its source and the mixer. Without a sound
/// device (or with --mute) the game runs silent and says so once; the sound model runs all the same.
/// </summary>
internal sealed class AudioLayer(bool mute) : IHostLayer
{
    private readonly Dictionary<AudioClip, ClipBuffer> buffers = new(ReferenceEqualityComparer.Instance);
    private readonly List<Playing> playing = new();
    private readonly Stack<Playing> spare = new();
    private AudioSystem? system;

    public bool Mute { get; } = mute;

    /// <summary>True when nothing reaches a device: muted, or no device could be opened.</summary>
    public bool Silent { get; private set; }

    public void Load(HostContext context)
    {
        system = context.Engine.GetSystem<AudioSystem>();
        if (Mute)
        {
            Silent = true;
            Log.Dev("AudioLayer/Load", "Muted");
            return;
        }

        try
        {
            SoundEffect.Initialize();
        }
        catch (Exception e) when (IsDeviceFault(e))
        {
            GoSilent("AudioLayer/Load", e);
        }
    }

    public void BeforeUpdate(HostContext context)
    {
        if (Silent || system is null)
        {
            return;
        }

        try
        {
            Sync(system);
        }
        catch (Exception e) when (IsDeviceFault(e))
        {
            GoSilent("AudioLayer/Play", e);
        }
    }

    public void PrepareDraw(HostContext context)
    {
    }

    public void Draw(HostContext context)
    {
    }

    public void Dispose()
    {
        StopAll();
        foreach (ClipBuffer b in buffers.Values)
        {
            foreach (SoundEffectInstance i in b.Idle)
            {
                i.Dispose();
            }

            b.Effect?.Dispose();
        }

        buffers.Clear();
    }

    private void Sync(AudioSystem audio)
    {
        // voices that ended in the model stop here; the others follow their source and the mixer
        for (int i = playing.Count - 1; i >= 0; i--)
        {
            Playing p = playing[i];
            if (!p.Voice.IsPlaying || p.Voice.Id != p.Id)
            {
                Finish(p);
                playing[i] = playing[^1];
                playing.RemoveAt(playing.Count - 1);
                continue;
            }

            Follow(p);
        }

        IReadOnlyList<AudioVoice> voices = audio.Voices;
        for (int i = 0; i < voices.Count; i++)
        {
            AudioVoice v = voices[i];
            if (v.HostData is null)
            {
                Begin(v);
            }
        }
    }

    private void Begin(AudioVoice voice)
    {
        ClipBuffer buffer = BufferOf(voice.Clip);
        if (buffer.Effect is null)
        {
            voice.HostData = buffer; // a clip the device refused: do not try it every frame
            return;
        }

        SoundEffectInstance instance = buffer.Idle.Count > 0 ? buffer.Idle.Pop() : buffer.Effect.CreateInstance();
        Playing p = spare.Count > 0 ? spare.Pop() : new Playing();
        p.Voice = voice;
        p.Id = voice.Id;
        p.Buffer = buffer;
        p.Instance = instance;
        p.Volume = float.NaN;
        p.Pitch = float.NaN;
        instance.IsLooped = voice.Loop;
        Follow(p);
        voice.HostData = p;
        try
        {
            instance.Play();
        }
        catch (InstancePlayLimitException)
        {
            // the device's own limit: this voice goes unheard, the rest play on
        }

        playing.Add(p);
    }

    private static void Follow(Playing p)
    {
        float volume = p.Voice.Volume;
        if (volume != p.Volume)
        {
            p.Volume = volume;
            p.Instance.Volume = volume;
        }

        float pitch = p.Voice.Pitch;
        if (pitch != p.Pitch)
        {
            p.Pitch = pitch;
            p.Instance.Pitch = AudioMath.PitchToOctaves(pitch);
        }
    }

    private void Finish(Playing p)
    {
        p.Instance.Stop();
        p.Buffer.Idle.Push(p.Instance);
        p.Voice = null!;
        p.Instance = null!;
        p.Buffer = null!;
        spare.Push(p);
    }

    private ClipBuffer BufferOf(AudioClip clip)
    {
        if (buffers.TryGetValue(clip, out ClipBuffer? buffer))
        {
            return buffer;
        }

        buffer = new ClipBuffer();
        try
        {
            buffer.Effect = new SoundEffect(clip.ToPcm16(), clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
        }
        catch (ArgumentException e)
        {
            Log.Error("AudioLayer/Play", "The sound device refuses " + clip.Name + ": " + e.Message);
        }

        buffers[clip] = buffer;
        return buffer;
    }

    private void GoSilent(string place, Exception e)
    {
        if (Silent)
        {
            return;
        }

        Silent = true;
        Log.Info(place, "No sound device (" + e.GetType().Name + "); the game runs silent");
        try
        {
            StopAll();
        }
        catch (Exception again) when (IsDeviceFault(again))
        {
            // the device is gone; nothing left to stop
        }
    }

    private void StopAll()
    {
        foreach (Playing p in playing)
        {
            p.Instance.Stop();
            p.Instance.Dispose();
        }

        playing.Clear();
    }

    private static bool IsDeviceFault(Exception e) =>
        e is NoAudioHardwareException or DllNotFoundException or TypeInitializationException or EntryPointNotFoundException or InvalidOperationException;

    private sealed class ClipBuffer
    {
        public SoundEffect? Effect;
        public readonly Stack<SoundEffectInstance> Idle = new();
    }

    private sealed class Playing
    {
        public AudioVoice Voice = null!;
        public long Id;
        public ClipBuffer Buffer = null!;
        public SoundEffectInstance Instance = null!;
        public float Volume;
        public float Pitch;
    }
}
