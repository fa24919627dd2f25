using System.Numerics;
using RecoilTide.Platform.Tweening;

namespace RecoilTide.Presentation;

/// <summary>Moves its object by <see cref="MoveTweenBase.delta"/> in the world from wherever it is when a run
/// starts. After an alternation the reset point is where the last run ended.</summary>
public sealed class MoveTween : MoveTweenBase
{
    protected override Vector3 Position
    {
        get => Transform.Position;
        set => Transform.Position = value;
    }

    protected override bool ResetPointFollowsAlternation => true;

    protected override TweenHandle Move(Vector3 target) => Tweens.Move(GameObject, target, duration);
}
