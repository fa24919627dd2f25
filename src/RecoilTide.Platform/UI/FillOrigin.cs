namespace RecoilTide.Platform.UI;

/// <summary>Where a fill starts: the edge for linear fills, the hand's start for the radial one.</summary>
public enum FillOrigin
{
    Bottom,
    Right,
    Top,
    Left,
}
