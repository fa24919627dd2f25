using System.Numerics;
using RecoilTide.Platform;

namespace RecoilTide.Drops;

/// <summary>The timed effects on the craft.</summary>
public class PlayerEffectsManager : Component
{
    /// <summary>Seconds between burn ticks.</summary>
    public float TicRate => 0.25f;

    /// <summary>Fills a new bullet's slow and burn fields from the effects running now
    /// (x = duration in seconds, y = slow percentage or damage per burn tick).</summary>
    public void ApplyBulletEffects(ref bool isSlowing, ref Vector2 slowParams, ref bool isBurning, ref Vector2 burnParams)
    {
    }
}
