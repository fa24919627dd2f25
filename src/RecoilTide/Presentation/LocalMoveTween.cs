using System.Numerics;

namespace RecoilTide.Presentation;

/// <summary>Moves its object by <see cref="delta"/> in its parent's space from wherever it is when a run
/// starts. Resets always go back to the local position it had when first enabled.</summary>
public sealed class LocalMoveTween : TweenBase
{
    public Vector3 delta;

    private Vector3 initialPos;
    private bool hasInitialPos;

    public override void ResetTween()
    {
        Remember();
        Transform.LocalPosition = initialPos;
    }

    public override void StartTween()
    {
        Remember();
        if (!BeginRun())
        {
            return;
        }

        Track(Tweens.MoveLocal(GameObject, Transform.LocalPosition + delta, duration));
    }

    protected override void Start() => Remember();

    protected override void OnAlternate() => delta = -delta;

    /// <summary>The local position when first enabled, or when first used if that comes sooner.</summary>
    private void Remember()
    {
        if (!hasInitialPos)
        {
            hasInitialPos = true;
            initialPos = Transform.LocalPosition;
        }
    }
}
