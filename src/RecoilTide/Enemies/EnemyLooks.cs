using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Enemies;

/// <summary>
/// How an enemy shows what happens to it: the flash of a hit, fading from the flash colour back to the
/// body's own, and the status marks. A slowed enemy wears a frost mark and a burning one an ember mark,
/// upright over it (both side by side when both run); the body and the glow keep the kind's own colours,
/// so the kinds stay apart at night. The enemy owns it and holds its wiring.
/// </summary>
internal sealed class EnemyLooks(EnemyBase owner)
{
    private Colour[] baseColours = [];
    private float damageFlashTimer;
    private bool statusMarked;

    /// <summary>Takes the body's own colours, the ones a flash fades back to; called at every life's start.</summary>
    public void TakeBaseColours()
    {
        SpriteRenderer[] sprites = owner.colourableSpriteRenderers;
        if (baseColours.Length != sprites.Length)
        {
            baseColours = new Colour[sprites.Length];
        }

        for (int i = 0; i < sprites.Length; i++)
        {
            baseColours[i] = sprites[i].Colour;
        }
    }

    /// <summary>Starts the flash of a hit.</summary>
    public void Flash() => damageFlashTimer = owner.damageFlashDuration;

    public void StepFlash(float dt)
    {
        if (!(damageFlashTimer > 0f))
        {
            return;
        }

        float duration = owner.damageFlashDuration;
        float t = duration > 0f ? Math.Clamp(damageFlashTimer / duration, 0f, 1f) : 0f;
        SpriteRenderer[] sprites = owner.colourableSpriteRenderers;
        for (int i = 0; i < sprites.Length && i < baseColours.Length; i++)
        {
            sprites[i].Colour = Colour.Lerp(baseColours[i], owner.damageFlashColour, t);
        }

        damageFlashTimer -= dt;
    }

    /// <summary>Shows the marks of the effects that run at <paramref name="time"/>; they go when both are over.</summary>
    public void StepMarks(bool slowed, bool burning, float time)
    {
        if (!slowed && !burning)
        {
            if (statusMarked)
            {
                statusMarked = false;
                HideMarks();
            }

            return;
        }

        statusMarked = true;
        Transform transform = owner.Transform;
        Vector3 own = transform.Position;
        float size = MathF.Max(0.5f, transform.LocalScale.X);
        Vector3 above = own + new Vector3(0f, 0.75f * size + 0.2f, 0f);
        float apart = slowed && burning ? 0.34f : 0f;
        ShowMark(owner.frostMark, slowed, above - new Vector3(apart, 0f, 0f), 0.56f + 0.03f * MathF.Sin(time * 3f), 0.95f);

        // two unrelated waves make the ember flicker like flame rather than blink
        float flicker = 0.5f + 0.3f * MathF.Sin(time * 31f + owner.listenerIndex) + 0.2f * MathF.Sin(time * 17.3f);
        ShowMark(owner.emberMark, burning, above + new Vector3(apart, 0.03f * flicker, 0f), 0.52f + 0.07f * flicker, 0.75f + 0.25f * flicker);
    }

    /// <summary>Ends the flash and takes the marks off: the body shows its own colours again.</summary>
    public void Clear()
    {
        damageFlashTimer = 0f;
        SpriteRenderer[] sprites = owner.colourableSpriteRenderers;
        for (int i = 0; i < sprites.Length && i < baseColours.Length; i++)
        {
            sprites[i].Colour = baseColours[i];
        }

        if (statusMarked)
        {
            statusMarked = false;
            HideMarks();
        }
    }

    private void HideMarks()
    {
        ShowMark(owner.frostMark, false, default, 0f, 0f);
        ShowMark(owner.emberMark, false, default, 0f, 0f);
    }

    private static void ShowMark(SpriteRenderer? mark, bool on, Vector3 at, float scale, float alpha)
    {
        if (mark is null)
        {
            return;
        }

        if (mark.Enabled != on)
        {
            mark.Enabled = on;
        }

        if (!on)
        {
            return;
        }

        mark.Transform.SetPositionAndRotation(at, Quaternion.Identity);
        mark.Transform.LocalScale = new Vector3(scale, scale, 1f);
        mark.Colour = mark.Colour.WithAlpha(alpha);
    }
}
