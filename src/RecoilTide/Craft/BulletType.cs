using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Craft;

/// <summary>A kind of bullet: its pool, looks, size, damage, speed and lifetime.</summary>
public sealed class BulletType : DataAsset
{
    /// <summary>The pool bullets of this type are taken from and returned to.</summary>
    public string poolName = string.Empty;

    public Sprite? image;

    /// <summary>Start of the sprite's colour cycle, and the colour of the bullet's light.</summary>
    public Colour fromColour = Colour.White;

    /// <summary>End of the colour cycle.</summary>
    public Colour toColour = Colour.White;

    /// <summary>Seconds of one colour cycle.</summary>
    public float tweenDuration = 0.25f;

    public Ease easeType = Ease.InOutSine;

    /// <summary>The bullet's local scale.</summary>
    public Vector3 scale = Vector3.One;

    public Vector2 boxColliderSize = new(0.2f, 0.2f);

    /// <summary>Damage of one hit before the damage multiplier.</summary>
    public float damage = 10f;

    /// <summary>Units per second.</summary>
    public float speed = 20f;

    /// <summary>Seconds of flight before the bullet returns to its pool.</summary>
    public float lifetime = 5f;
}
