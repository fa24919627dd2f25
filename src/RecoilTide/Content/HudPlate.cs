using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Content;

/// <summary>
/// The back of a piece of the in-round display (a bar's track, an empty effect slot): near-opaque so
/// the sea behind it hardly shows, with a pale rim that reads against the sea at noon and at night. A
/// faint back alone takes its look from the water under it and sank into the dark sea at night.
/// </summary>
public static class HudPlate
{
    /// <summary>The back's fill: darker than the sea by day, and nearly opaque.</summary>
    public static readonly Colour Fill = new(0.02f, 0.06f, 0.11f, 0.86f);

    /// <summary>The rim round the back.</summary>
    public static readonly Colour Rim = new(0.72f, 0.86f, 1f, 0.42f);

    /// <summary>The rim's width in canvas units.</summary>
    public const float RimWidth = 3f;

    /// <summary>A back with its rim (its first child, "Rim"), not a pointer target.</summary>
    public static Image Create(Transform parent, string name, float cornerRadius)
    {
        Image back = UiFactory.CreateImage(parent, name, Fill, cornerRadius);
        back.RaycastTarget = false;
        Image rim = UiFactory.CreateImage(back.Transform, "Rim", Rim, cornerRadius);
        rim.RaycastTarget = false;
        rim.OutlineWidth = RimWidth;
        rim.RectTransform.Stretch(0f);
        return back;
    }
}
