using RecoilTide.Core;
using RecoilTide.Names;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Enemies;

/// <summary>
/// A harmless shadow under the water: it fades in, swims straight ahead for a few seconds, fades out
/// and goes back to its pool. It meets nothing and runs whatever the game is doing, pauses included.
/// </summary>
public sealed class Shark : Component
{
    internal float speed;
    internal float speedVariance;
    internal float minLifetime = 3f;
    internal float maxLifetime = 5f;
    internal float fadeInOutDuration = 1f;
    internal float maxAlpha = 1f;
    internal SpriteRenderer? spriteRenderer;

    private float actualSpeed;
    private float actualLifetime = 1f;
    private float lifeTimer;
    private float fadeInTimer;
    private float fadeOutTimer;

    /// <summary>Speed of this swim.</summary>
    public float ActualSpeed => actualSpeed;

    /// <summary>Visible time of this swim.</summary>
    public float ActualLifetime => actualLifetime;

    protected override void OnEnable()
    {
        actualLifetime = Random.Range(minLifetime, maxLifetime);
        actualSpeed = speed + speedVariance * (2f * Random.Value - 1f);
        lifeTimer = 0f;
        fadeInTimer = 0f;
        fadeOutTimer = 0f;
        SetAlpha(0f);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (fadeInTimer < fadeInOutDuration)
        {
            SetAlpha(maxAlpha * fadeInTimer / fadeInOutDuration);
            fadeInTimer += dt;
        }
        else
        {
            lifeTimer += dt;
        }

        Transform.Position += Transform.Up * (actualSpeed * dt);

        if (lifeTimer > actualLifetime)
        {
            float k = fadeInOutDuration > 0f ? 1f - fadeOutTimer / fadeInOutDuration : 0f;
            SetAlpha(Math.Clamp(maxAlpha * k, 0f, maxAlpha));
            fadeOutTimer += dt;
        }

        if (fadeOutTimer > fadeInOutDuration)
        {
            if (ObjectPooler.instance is { } pooler)
            {
                pooler.ReturnItem(PoolNames.Shark, GameObject);
            }
            else
            {
                GameObject.SetActive(false);
            }
        }
    }

    // always pure white: only the alpha changes
    private void SetAlpha(float alpha)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Colour = Colour.White.WithAlpha(alpha);
        }
    }
}
