using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// A quick swell and flash of a label, for a number that just jumped (the score on a kill). It grows
/// to <see cref="peakScale"/> and takes <see cref="flashColour"/> at once, then eases back; a pop
/// during a pop starts again from the top.
/// </summary>
public sealed class TextPop : Component
{
    /// <summary>Seconds from the jump back to rest.</summary>
    public float duration = 0.32f;

    /// <summary>Scale at the top of the swell.</summary>
    public float peakScale = 1.28f;

    /// <summary>Colour at the top of the flash.</summary>
    public Colour flashColour = Colour.White;

    private Graphic? graphic;
    private Colour restColour;
    private float elapsed = float.PositiveInfinity;

    /// <summary>The pop is under way.</summary>
    public bool IsPopping => elapsed < duration;

    /// <summary>Starts the pop (again).</summary>
    public void Pop()
    {
        graphic ??= GetComponent<Graphic>();
        if (!IsPopping && graphic is not null)
        {
            restColour = graphic.Colour;
        }

        elapsed = 0f;
        Apply(1f);
    }

    protected override void Update()
    {
        if (!IsPopping)
        {
            return;
        }

        elapsed += Time.DeltaTime;
        if (elapsed >= duration)
        {
            Apply(0f);
            return;
        }

        // out-cubic on the way back: most of the swell goes quickly, the last of it settles softly
        float t = 1f - elapsed / duration;
        Apply(t * t * t);
    }

    protected override void OnDisable()
    {
        if (IsPopping)
        {
            elapsed = float.PositiveInfinity;
            Apply(0f);
        }
    }

    private void Apply(float amount)
    {
        float scale = 1f + (peakScale - 1f) * amount;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
        if (graphic is not null)
        {
            graphic.Colour = Colour.Lerp(restColour, flashColour, amount);
        }
    }
}
