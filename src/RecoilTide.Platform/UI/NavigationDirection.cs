namespace RecoilTide.Platform.UI;

/// <summary>A direction of keyboard or D-pad focus movement.</summary>
public enum NavigationDirection
{
    Up,
    Down,
    Left,
    Right,
}
