namespace RecoilTide.Platform.Rendering;

public enum LightType
{
    /// <summary>Lights the whole scene evenly: day, dusk or night.</summary>
    Global,

    /// <summary>A soft round pool of light around the object.</summary>
    Point,
}
