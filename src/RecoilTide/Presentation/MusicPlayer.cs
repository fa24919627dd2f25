using RecoilTide.Platform;
using RecoilTide.Platform.Audio;

namespace RecoilTide.Presentation;

/// <summary>
/// The music: a calm loop while no round runs (the menus, the shop, the game-over screen) and a driving
/// one during a round, both on the Music group, crossfaded at equal power so the change never dips in
/// loudness. The round's loop starts from its first beat each time a round begins from silence.
/// </summary>
public sealed class MusicPlayer : Component
{
    /// <summary>The menus' loop.</summary>
    public AudioSource? menuSource;

    /// <summary>The rounds' loop.</summary>
    public AudioSource? roundSource;

    /// <summary>True while a round runs.</summary>
    public SharedVariable<bool>? gameStarted;

    /// <summary>Seconds from one loop to the other.</summary>
    public float crossfadeSeconds = 1.6f;

    /// <summary>The loops' own level under the Music slider: music sits under the effects.</summary>
    public float level = 0.55f;

    /// <summary>0: the menus' loop alone; 1: the round's loop alone.</summary>
    public float RoundMix { get; private set; }

    /// <summary>The scene's music player, for the state digest.</summary>
    public static MusicPlayer? instance { get; private set; }

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        RoundMix = gameStarted?.Value == true ? 1f : 0f;
        Apply();
        menuSource?.Play();
        roundSource?.Play();
    }

    protected override void Update()
    {
        float target = gameStarted?.Value == true ? 1f : 0f;
        if (RoundMix == target)
        {
            return;
        }

        if (RoundMix == 0f && target == 1f && roundSource is { IsActiveAndEnabled: true } round)
        {
            // a round begins on the loop's downbeat
            round.Play();
        }

        float step = crossfadeSeconds > 0f ? Time.FrameDeltaTime / crossfadeSeconds : 1f;
        RoundMix = target > RoundMix ? MathF.Min(target, RoundMix + step) : MathF.Max(target, RoundMix - step);
        Apply();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this))
        {
            instance = null;
        }
    }

    private void Apply()
    {
        float angle = RoundMix * MathF.PI / 2f;
        if (menuSource is not null)
        {
            menuSource.Volume = level * MathF.Cos(angle);
        }

        if (roundSource is not null)
        {
            roundSource.Volume = level * MathF.Sin(angle);
        }
    }
}
