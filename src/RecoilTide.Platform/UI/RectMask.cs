namespace RecoilTide.Platform.UI;

/// <summary>
/// Clips everything below its object to its rectangle, both when drawn and for the pointer: a row of
/// pages that slides shows only the page inside the frame, and the hidden pages cannot be clicked.
/// </summary>
public sealed class RectMask : Component
{
    private RectTransform? rect;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();
}
