using System.Numerics;
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Presentation;

/// <summary>
/// Moves its object by <see cref="delta"/> from wherever it is when a run starts, in the space a named
/// member chooses; a reset puts it back where it was when first enabled (or first used, if sooner),
/// and an alternation turns the move around.
/// </summary>
public abstract class MoveTweenBase : TweenBase
{
    public Vector3 delta;

    private Vector3 initialPos;
    private bool hasInitialPos;

    /// <summary>The position this member moves: in the world, or in the parent's space.</summary>
    protected abstract Vector3 Position { get; set; }

    /// <summary>After an alternation the reset point is where the last run ended, not where the object began.</summary>
    protected abstract bool ResetPointFollowsAlternation { get; }

    public sealed override void ResetTween()
    {
        Remember();
        Position = initialPos;
    }

    public sealed override void StartTween()
    {
        Remember();
        if (!BeginRun())
        {
            return;
        }

        Track(Move(Position + delta));
    }

    /// <summary>The library tween that moves the object to <paramref name="target"/> over the duration.</summary>
    protected abstract TweenHandle Move(Vector3 target);

    protected sealed override void Start() => Remember();

    protected sealed override void OnAlternate()
    {
        delta = -delta;
        if (ResetPointFollowsAlternation)
        {
            initialPos = Position;
        }
    }

    private void Remember()
    {
        if (!hasInitialPos)
        {
            hasInitialPos = true;
            initialPos = Position;
        }
    }
}
