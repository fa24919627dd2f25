using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>
/// A timed benefit from a pickup, keyed by its asset name (which is also the pickup's event parameter).
/// It holds its authored values and its run-time state; the player effects manager starts it, advances
/// it every unpaused frame of a round and ends it. A restart gives full time again; durations never add.
/// </summary>
public class Effect : DataAsset
{
    private EffectType effectType;
    private DroppableObject? associatedDrop;
    private ValueRef<float> duration = new(0f);
    private ValueRef<float> effectivenessValue = new(0f);

    public Effect()
    {
    }

    public Effect(string name) => Name = name;

    public EffectType EffectType { get => effectType; init => effectType = value; }

    /// <summary>The item whose pickup starts the effect; its picture shows the effect's slot.</summary>
    public DroppableObject? AssociatedDrop { get => associatedDrop; init => associatedDrop = value; }

    /// <summary>Seconds the effect lasts after each pickup.</summary>
    public ValueRef<float> Duration { get => duration; init => duration = value; }

    /// <summary>The effect's strength; what it means depends on the effect.</summary>
    public ValueRef<float> EffectivenessValue { get => effectivenessValue; init => effectivenessValue = value; }

    /// <summary>The effect is running.</summary>
    public bool IsActive { get; private set; }

    /// <summary>Seconds left; 0 when not running.</summary>
    public float Timer => timer;

    private float timer;

    /// <summary>The share of the effect's time still left, from 1 at a pickup to 0 at its end.</summary>
    public float fractionalValue
    {
        get
        {
            float d = duration.Value;
            if (!(d > 0f))
            {
                return 0f;
            }

            return Math.Clamp(timer / d, 0f, 1f);
        }
    }

    /// <summary>Advances the effect by <paramref name="deltaTime"/>; at zero or below it ends.</summary>
    public void UpdateEffect(float deltaTime)
    {
        if (!IsActive)
        {
            return;
        }

        timer -= deltaTime;
        if (timer <= 0f)
        {
            OnEffectEnd();
        }
    }

    /// <summary>Starts or restarts the effect with its full duration.</summary>
    public virtual void ResetEffectTimer()
    {
        timer = duration.Value;
        IsActive = true;
    }

    /// <summary>Stops the effect.</summary>
    public virtual void OnEffectEnd()
    {
        IsActive = false;
        timer = 0f;
    }
}
