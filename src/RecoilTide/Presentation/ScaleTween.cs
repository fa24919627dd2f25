using System.Numerics;

namespace RecoilTide.Presentation;

/// <summary>Scales its object from <see cref="fromScale"/> to <see cref="targetScale"/>; each run starts
/// from <see cref="fromScale"/>.</summary>
public sealed class ScaleTween : TweenBase
{
    public Vector3 fromScale = Vector3.Zero;

    public Vector3 targetScale = Vector3.One;

    public override void ResetTween() => Transform.LocalScale = fromScale;

    public override void StartTween()
    {
        if (!BeginRun())
        {
            return;
        }

        ResetTween();
        Track(Tweens.Scale(GameObject, targetScale, duration));
    }

    protected override void OnAlternate()
    {
        (fromScale, targetScale) = (targetScale, fromScale);

        // the new start is the scale just reached
        ResetTween();
    }
}
