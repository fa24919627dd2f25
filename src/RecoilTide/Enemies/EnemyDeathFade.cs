using RecoilTide.Core;

namespace RecoilTide.Enemies;

/// <summary>
/// An enemy's fade at death, stepped by frames: the death effect plays, the body stops touching, and the
/// sprites fade out in five steps over the effect's length, each held half a step. It runs through
/// pauses, as a timed routine would. The enemy owns it and hands itself back when it ends.
/// </summary>
internal sealed class EnemyDeathFade(EnemyBase owner)
{
    private const int Steps = 5;

    private float alpha;
    private float wait;
    private float duration;

    public bool Running { get; private set; }

    public void Begin()
    {
        owner.deathFX?.Play();
        if (owner.myCollider is not null)
        {
            owner.myCollider.Enabled = false;
        }

        duration = DeathFade.Duration(owner.deathFX);
        alpha = 1f;
        DeathFade.SetAlpha(owner.colourableSpriteRenderers, alpha);
        wait = DeathFade.Hold(duration, Steps);
        Running = true;
    }

    /// <summary>Advances the fade by <paramref name="dt"/>; true once it has ended this step.</summary>
    public bool Step(float dt)
    {
        wait -= dt;
        if (wait > 0f)
        {
            return false;
        }

        alpha -= DeathFade.Step(duration, Steps);
        if (alpha < 0f)
        {
            Running = false;
            return true;
        }

        DeathFade.SetAlpha(owner.colourableSpriteRenderers, alpha);
        wait += DeathFade.Hold(duration, Steps);
        return false;
    }

    public void Stop() => Running = false;
}
