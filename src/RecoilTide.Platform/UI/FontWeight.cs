namespace RecoilTide.Platform.UI;

/// <summary>The game's typeface weights.</summary>
public enum FontWeight
{
    Regular,
    SemiBold,
    Bold,
    ExtraBold,
}
