namespace RecoilTide.Platform.UI;

/// <summary>How an image's fill amount cuts it.</summary>
public enum ImageFillMethod
{
    /// <summary>The whole image, whatever the fill amount.</summary>
    None,

    /// <summary>From the left (or the right) edge across.</summary>
    Horizontal,

    /// <summary>From the bottom (or the top) edge up.</summary>
    Vertical,

    /// <summary>A sweep around the centre, like a clock hand.</summary>
    Radial360,
}
