namespace RecoilTide.Platform.Rendering;

/// <summary>
/// How a point light fades from its centre to its radius. The window bakes this curve into its light
/// gradients, so what code computes from a light and what is drawn agree.
/// </summary>
public static class LightFalloff
{
    /// <summary>Brightness at <paramref name="distance"/> (in radii from the centre), 1 at the centre,
    /// 0 at and beyond the radius. <paramref name="falloff"/> 0 keeps the pool of light nearly flat
    /// to its edge; 1 makes a soft glow concentrated at the centre.</summary>
    public static float Evaluate(float distance, float falloff)
    {
        if (!(distance < 1f))
        {
            return 0f;
        }

        float d = distance < 0f ? 0f : distance;
        float edge = 1f - d * d;
        float exponent = 0.6f + 2.4f * Mathf.Clamp01(falloff);
        return MathF.Pow(edge, exponent) * (1f - d) / (1f - 0.35f * d);
    }
}
