namespace RecoilTide.Platform.Audio;

/// <summary>
/// The engine's sound model: the mixer and every voice playing. Voices advance by the frame duration
/// times their pitch after LateUpdate and end with their clip unless they loop. The window plays what
/// is listed here; without a sound device the model runs all the same.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Voices at once; a new one past this takes the place of the oldest that does not loop.</summary>
    public const int MaxVoices = 64;

    private readonly List<AudioVoice> voices = new(MaxVoices);
    private readonly Stack<AudioVoice> free = FreeVoices();
    private long nextId = 1;

    /// <summary>The mixer. It outlives scene reloads, as the volumes do.</summary>
    public AudioMixer Mixer { get; } = new();

    /// <summary>Voices playing, oldest first.</summary>
    public IReadOnlyList<AudioVoice> Voices => voices;

    // every voice there can ever be is made up front, so the loudest moment of play makes none
    private static Stack<AudioVoice> FreeVoices()
    {
        var stack = new Stack<AudioVoice>(MaxVoices);
        for (int i = 0; i < MaxVoices; i++)
        {
            stack.Push(new AudioVoice());
        }

        return stack;
    }

    internal AudioVoice? Start(AudioSource source, AudioClip clip, bool loop, bool oneShot, float volumeScale)
    {
        if (voices.Count >= MaxVoices && !StealOldest())
        {
            Log.Error("AudioSystem/Play", "Too many looping sounds; " + clip.Name + " is not played");
            return null;
        }

        AudioVoice voice = free.Count > 0 ? free.Pop() : new AudioVoice();
        voice.Id = nextId++;
        voice.Clip = clip;
        voice.Source = source;
        voice.Group = source.OutputGroup ?? Mixer.Master;
        voice.Loop = loop;
        voice.IsOneShot = oneShot;
        voice.VolumeScale = volumeScale;
        voice.Position = 0f;
        voice.IsPlaying = true;
        voice.HostData = null;
        voice.StartFrame = Engine.Time.FrameCount;
        voices.Add(voice);
        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        int index = voices.IndexOf(voice);
        if (index >= 0)
        {
            Release(index);
        }
    }

    internal void StopAll(AudioSource source)
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            if (voices[i].Source == source)
            {
                Release(i);
            }
        }
    }

    internal bool AnyPlaying(AudioSource source)
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (voices[i].Source == source)
            {
                return true;
            }
        }

        return false;
    }

    protected internal override void OnLateFrame(float deltaTime)
    {
        int frame = Engine.Time.FrameCount;
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            AudioVoice v = voices[i];
            if (v.StartFrame == frame)
            {
                // started this frame: it begins sounding when the window picks it up
                continue;
            }

            v.Position += deltaTime * v.Pitch;
            float length = v.Clip.Length;
            if (v.Position < length)
            {
                continue;
            }

            if (v.Loop)
            {
                v.Position %= length;
            }
            else
            {
                Release(i);
            }
        }
    }

    protected internal override void OnSceneUnload()
    {
        for (int i = voices.Count - 1; i >= 0; i--)
        {
            Release(i);
        }
    }

    private bool StealOldest()
    {
        for (int i = 0; i < voices.Count; i++)
        {
            if (!voices[i].Loop)
            {
                Release(i);
                return true;
            }
        }

        return false;
    }

    private void Release(int index)
    {
        AudioVoice v = voices[index];
        voices.RemoveAt(index);
        v.IsPlaying = false;
        free.Push(v);
    }
}
