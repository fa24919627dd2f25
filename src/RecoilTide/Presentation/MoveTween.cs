using System.Numerics;

namespace RecoilTide.Presentation;

/// <summary>Moves its object by <see cref="delta"/> in the world from wherever it is when a run starts.
/// After an alternation the reset point is where the last run ended.</summary>
public sealed class MoveTween : TweenBase
{
    public Vector3 delta;

    private Vector3 initialPos;
    private bool hasInitialPos;

    public override void ResetTween()
    {
        Remember();
        Transform.Position = initialPos;
    }

    public override void StartTween()
    {
        Remember();
        if (!BeginRun())
        {
            return;
        }

        Track(Tweens.Move(GameObject, Transform.Position + delta, duration));
    }

    protected override void Start() => Remember();

    protected override void OnAlternate()
    {
        delta = -delta;
        initialPos = Transform.Position;
    }

    /// <summary>The position when first enabled, or when first used if that comes sooner.</summary>
    private void Remember()
    {
        if (!hasInitialPos)
        {
            hasInitialPos = true;
            initialPos = Transform.Position;
        }
    }
}
