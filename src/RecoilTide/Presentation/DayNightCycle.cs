using RecoilTide.Craft;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>
/// Dims the scene's global light from day to night over the first half of a cycle and brightens it
/// back over the second, while a round runs, and publishes the position in the cycle as
/// <see cref="timeOfDay"/> (the craft switches its own light on by it). Every death of the craft
/// brings the day back at once.
/// </summary>
public sealed class DayNightCycle : Component
{
    /// <summary>Light intensity at the start of a cycle.</summary>
    public float dayIntensity = 1f;

    /// <summary>Light intensity at mid-cycle.</summary>
    public float nightIntensity = 0.3f;

    /// <summary>Seconds of one day and night.</summary>
    public float cycleDuration = 60f;

    /// <summary>The published cycle position: 0 at the start, 1 at the end, darkest at 0.5.</summary>
    public SharedVariable<float>? timeOfDay;

    /// <summary>True while a round runs.</summary>
    public SharedVariable<bool>? gameStarted;

    /// <summary>The player whose death brings the day back.</summary>
    public Player? player;

    /// <summary>The global light on this object.</summary>
    public Light2D? globalLight;

    /// <summary>Seconds into the current cycle.</summary>
    public float lerpTimer;

    private Player? subscribed;

    /// <summary>The intensity at <paramref name="seconds"/> into a cycle: linear from day to night over
    /// the first half, and back over the second, unclamped.</summary>
    public static float IntensityAt(float seconds, float day, float night, float duration)
    {
        if (seconds < duration / 2f)
        {
            return day + (seconds * (night - day) * 2f) / duration;
        }

        return night + ((2f * seconds / duration) - 1f) * (day - night);
    }

    protected override void Start()
    {
        globalLight = GetComponent<Light2D>();
        if (globalLight is null)
        {
            Log.Error("DayNightCycle/Start", "No light on " + Name);
        }

        if (!(cycleDuration > 0f))
        {
            // a cycle of no length would divide by zero every frame and light the sea with NaN
            Log.Error("DayNightCycle/Start", "The cycle must last longer than 0 seconds, not " + cycleDuration + "; using 60");
            cycleDuration = 60f;
        }

        lerpTimer = 0f;
        subscribed = player;
        if (subscribed is not null)
        {
            subscribed.onPlayerDeath += ResetDay;
        }
    }

    protected override void OnDestroy()
    {
        if (subscribed is not null)
        {
            subscribed.onPlayerDeath -= ResetDay;
            subscribed = null;
        }
    }

    protected override void Update()
    {
        if (gameStarted is null || !gameStarted.Value)
        {
            return;
        }

        // the sun waits for a paused round, as everything else in it does
        if (Core.ReferenceManager.instance is { IsDestroyed: false } registry && registry.Engine == Engine && registry.UiManager is { isPaused: true })
        {
            return;
        }

        lerpTimer += Time.DeltaTime;

        // published before the wrap, so the frame that ends a cycle may show a little over 1
        if (timeOfDay is not null)
        {
            timeOfDay.Value = lerpTimer / cycleDuration;
        }

        if (lerpTimer > cycleDuration)
        {
            lerpTimer -= cycleDuration;
        }

        if (globalLight is not null)
        {
            globalLight.Intensity = IntensityAt(lerpTimer, dayIntensity, nightIntensity, cycleDuration);
        }
    }

    /// <summary>Back to the start of a day: the light at day strength at once. The published time of
    /// day waits for the next round's first frame.</summary>
    public void ResetDay()
    {
        lerpTimer = 0f;
        if (globalLight is not null)
        {
            globalLight.Intensity = dayIntensity;
        }
    }
}
