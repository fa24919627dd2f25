using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Drops;

/// <summary>The flash where a pickup is taken: a pooled one-shot burst and a fading light that go home
/// when they are over.</summary>
public sealed class PickupBurst : Component
{
    public string poolName = string.Empty;
    public ParticleSystem? burst;
    public Light2D? flash;

    private float flashIntensity = 1f;
    private float age;
    private float length;

    protected override void Awake()
    {
        if (flash is not null)
        {
            flashIntensity = flash.Intensity;
        }

        if (burst is not null)
        {
            // the particles' storage is made with the object, not at the first pickup
            burst.Emit(burst.MaxParticles);
            burst.Clear();
        }
    }

    protected override void OnEnable()
    {
        age = 0f;
        length = burst is { Duration: > 0f } b ? b.Duration : 0.4f;
        burst?.Play();
    }

    /// <summary>Colours the next burst and flash.</summary>
    public void Tint(Colour colour)
    {
        if (burst is not null)
        {
            burst.StartColour = colour;
        }

        if (flash is not null)
        {
            flash.Colour = colour;
        }
    }

    protected override void Update()
    {
        age += Time.DeltaTime;
        if (flash is not null)
        {
            flash.Intensity = flashIntensity * Math.Max(0f, 1f - age / length);
        }

        if (age >= length)
        {
            if (ObjectPooler.instance is { IsDestroyed: false } pooler && poolName.Length > 0)
            {
                pooler.ReturnItem(poolName, GameObject);
            }
            else
            {
                GameObject.SetActive(false);
            }
        }
    }
}
