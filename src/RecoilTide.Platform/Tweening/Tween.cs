/*
 * Carries one tween's state from start to recycling: TweenSystem fills the fields its Kind reads,
 * adds frame time to Elapsed, and clears it for reuse.
 */
using System.Numerics;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Platform.Tweening;

/// <summary>One running tween. Pooled by the tween system; only its id identifies it to callers.</summary>
internal sealed class Tween
{
    /// <summary>
    /// X is 1, Y is 2 and Z is 4, so 1 + 2 + 4 = 7.
    /// </summary>
    public const int AllAxes = 7;

    public int Id;
    public TweenKind Kind;
    public GameObject? Owner;
    public Transform? Transform;
    public IColourTarget? ColourTarget;
    public Func<Vector3>? Getter;
    public Action<Vector3>? Setter;
    public Action<float>? OnFloat;
    public Action<Colour>? OnColour;
    public Action? OnComplete;
    public Vector3 FromVector;
    public Vector3 ToVector;
    public Colour FromColour;
    public Colour ToColour;
    public float FromFloat;
    public float ToFloat;
    public int AxisMask;
    public float Duration;
    public float Elapsed;
    public Ease Ease;
    /// <summary>
    /// Set on completion, fault or cancel; the tween stays listed until the sweep, so a walk's
    /// indices hold.
    /// </summary>
    public bool Ended;

    /// <summary>
    /// Drops references so that a pooled tween keeps nothing alive; Kind, Duration, AxisMask and
    /// the end values stay stale until the next start sets them.
    /// </summary>
    public void Clear()
    {
        Id = 0;
        Owner = null;
        Transform = null;
        ColourTarget = null;
        Getter = null;
        Setter = null;
        OnFloat = null;
        OnColour = null;
        OnComplete = null;
        Elapsed = 0f;
        Ease = Ease.Linear;
        Ended = false;
    }
}

/// <summary>
/// The first four share the vector path, the default branch when applied.
/// </summary>
internal enum TweenKind
{
    Position,
    LocalPosition,
    Scale,
    Accessor,
    Alpha,
    Float,
    Colour,
}
