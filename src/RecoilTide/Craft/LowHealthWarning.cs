using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Audio;
using RecoilTide.Platform.UI;

namespace RecoilTide.Craft;

/// <summary>
/// Warns of low hit points: while the craft is alive in a round with less than <see cref="threshold"/>
/// of its hit points, the screen's edge pulses red and a low heartbeat sounds with each pulse. Both stop
/// the moment it is healed above the line, dies, or the round ends; a pause holds the pulse and the beat.
/// </summary>
public sealed class LowHealthWarning : Component
{
    public Player? player;

    /// <summary>The fraction of the hit points below which the warning runs.</summary>
    public float threshold = 0.25f;

    /// <summary>Seconds from one heartbeat to the next.</summary>
    public float beatInterval = 0.9f;

    /// <summary>The edge's layers; each pulses between nothing and its own colour's opacity.</summary>
    public Image[] edges = [];

    /// <summary>Plays the heartbeat, on the craft's mixer group.</summary>
    public AudioSource? audioSource;

    public AudioClip? heartbeat;

    private float[] restAlpha = [];
    private bool shown;

    /// <summary>The warning is running.</summary>
    public bool IsWarning { get; private set; }

    /// <summary>Seconds into the current pulse, 0 while no warning runs.</summary>
    public float Phase { get; private set; }

    /// <summary>Heartbeats played since the scene started.</summary>
    public int Beats { get; private set; }

    protected override void Start()
    {
        restAlpha = new float[edges.Length];
        for (int i = 0; i < edges.Length; i++)
        {
            restAlpha[i] = edges[i].Colour.A;
        }

        Show(0f);
    }

    protected override void Update()
    {
        bool low = player is { startedDeath: false } craft && craft.GameObject.ActiveInHierarchy &&
            craft.gameStarted is { Value: true } && craft.maxHP > 0f && craft.curHP > 0f && craft.curHP < threshold * craft.maxHP;
        if (!low)
        {
            if (IsWarning || shown)
            {
                IsWarning = false;
                Phase = 0f;
                Show(0f);
            }

            return;
        }

        if (!IsWarning)
        {
            // the first beat at once: the warning is news
            IsWarning = true;
            Phase = 0f;
            Beat();
        }
        else if (ReferenceManager.instance?.UiManager is not { isPaused: true })
        {
            Phase += Time.DeltaTime;
            if (Phase >= beatInterval)
            {
                Phase -= beatInterval;
                Beat();
            }
        }

        // a quick swell on the beat, then a slow fade to a faint glow that never quite goes
        float t = beatInterval > 0f ? Phase / beatInterval : 0f;
        float swell = t < 0.12f ? t / 0.12f : 1f - (t - 0.12f) / 0.88f;
        Show(0.3f + 0.7f * swell * swell);
    }

    private void Beat()
    {
        Beats++;
        audioSource?.PlayOneShot(heartbeat);
    }

    private void Show(float strength)
    {
        shown = strength > 0f;
        for (int i = 0; i < edges.Length; i++)
        {
            Image edge = edges[i];
            if (edge.Enabled != shown)
            {
                edge.Enabled = shown;
            }

            Colour c = edge.Colour;
            float alpha = i < restAlpha.Length ? restAlpha[i] * strength : 0f;
            if (c.A != alpha)
            {
                edge.Colour = new Colour(c.R, c.G, c.B, alpha);
            }
        }
    }
}
