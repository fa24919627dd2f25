using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Core;

/// <summary>The fade at death of the craft and of the enemies: the sprites' opacity falls from 1 in
/// equal steps over the death effect's length, each step held half a step, and the fade ends when the
/// opacity would pass below 0.</summary>
internal static class DeathFade
{
    /// <summary>The death effect's length; 1 s when there is none or it has no length, so the fade always ends.</summary>
    public static float Duration(ParticleSystem? deathFX) => deathFX is { Duration: > 0f } fx ? fx.Duration : 1f;

    /// <summary>Opacity taken off at each of the <paramref name="steps"/> steps.</summary>
    public static float Step(float duration, int steps) => duration / steps;

    /// <summary>Seconds each step is held.</summary>
    public static float Hold(float duration, int steps) => duration / (2 * steps);

    /// <summary>Sets the opacity of every sprite, keeping its colour.</summary>
    public static void SetAlpha(SpriteRenderer[] sprites, float alpha)
    {
        for (int i = 0; i < sprites.Length; i++)
        {
            SpriteRenderer sprite = sprites[i];
            sprite.Colour = sprite.Colour.WithAlpha(alpha);
        }
    }
}
