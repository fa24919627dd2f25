namespace RecoilTide.Platform.Tweening;

/// <summary>One axis of a position, for tweens that move along it alone.</summary>
public enum TweenAxis
{
    X,
    Y,
    Z,
}
