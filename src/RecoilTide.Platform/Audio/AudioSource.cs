namespace RecoilTide.Platform.Audio;

/// <summary>
/// Plays clips from a scene object: its own clip (Play restarts it), and any number of clips once on
/// top (PlayOneShot). Volume, pitch and mute act at once on everything it is playing. Disabling the
/// source stops it.
/// </summary>
public sealed class AudioSource : Component
{
    private AudioSystem? system;
    private AudioVoice? main;
    private long mainId;
    private float volume = 1f;

    public AudioClip? Clip { get; set; }

    /// <summary>Linear volume, 0 to 1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Pitch multiplier: 1 as recorded, 2 an octave up, 0.5 an octave down.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Play the clip each time the source is enabled (music, ambience).</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>The mixer group the source plays through; none means Master.</summary>
    public AudioMixerGroup? OutputGroup { get; set; }

    /// <summary>Its clip or any one-shot is playing.</summary>
    public bool IsPlaying => system is not null && system.AnyPlaying(this);

    /// <summary>Seconds into its own clip; 0 when that is not playing.</summary>
    public float PlaybackTime => MainVoice?.Position ?? 0f;

    private AudioVoice? MainVoice => main is not null && main.Id == mainId && main.IsPlaying ? main : null;

    /// <summary>Plays <see cref="Clip"/> from the start, replacing what the source itself was playing
    /// (its one-shots go on).</summary>
    public void Play()
    {
        if (!CanPlay("Play", Clip))
        {
            return;
        }

        StopMain();
        main = system!.Start(this, Clip!, Loop, oneShot: false, 1f);
        mainId = main?.Id ?? 0;
    }

    /// <summary>Plays <paramref name="clip"/> once on top of whatever is playing.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (!CanPlay("PlayOneShot", clip))
        {
            return;
        }

        system!.Start(this, clip!, loop: false, oneShot: true, float.IsNaN(volumeScale) ? 0f : Math.Max(volumeScale, 0f));
    }

    /// <summary>Stops its clip and every one-shot.</summary>
    public void Stop()
    {
        system?.StopAll(this);
        main = null;
        mainId = 0;
    }

    protected internal override void Awake() => system = Engine.GetSystem<AudioSystem>();

    protected internal override void OnEnable()
    {
        if (PlayOnEnable && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable() => Stop();

    private void StopMain()
    {
        if (MainVoice is { } voice)
        {
            system!.Stop(voice);
        }

        main = null;
        mainId = 0;
    }

    private bool CanPlay(string operation, AudioClip? clip)
    {
        if (clip is null)
        {
            Log.Error("AudioSource/" + operation, "No clip to play on " + GameObjectName());
            return false;
        }

        if (!IsActiveAndEnabled || system is null)
        {
            Log.Error("AudioSource/" + operation, "Cannot play " + clip.Name + " on the disabled source " + GameObjectName());
            return false;
        }

        return true;
    }

    private string GameObjectName() => GameObjectOrNull?.Name ?? "nothing";
}
