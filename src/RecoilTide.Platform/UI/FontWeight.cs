namespace RecoilTide.Platform.UI;

/// <summary>The typeface weights a label can ask for; the host maps each to a face.</summary>
public enum FontWeight
{
    Regular,
    SemiBold,
    Bold,
    ExtraBold,
}
