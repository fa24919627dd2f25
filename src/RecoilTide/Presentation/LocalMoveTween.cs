using System.Numerics;
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Presentation;

/// <summary>Moves its object by <see cref="MoveTweenBase.delta"/> in its parent's space from wherever it is
/// when a run starts. Resets always go back to the local position it had when first enabled.</summary>
public sealed class LocalMoveTween : MoveTweenBase
{
    protected override Vector3 Position
    {
        get => Transform.LocalPosition;
        set => Transform.LocalPosition = value;
    }

    protected override bool ResetPointFollowsAlternation => false;

    protected override TweenHandle Move(Vector3 target) => Tweens.MoveLocal(GameObject, target, duration);
}
