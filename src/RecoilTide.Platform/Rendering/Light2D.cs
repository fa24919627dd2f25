namespace RecoilTide.Platform.Rendering;

/// <summary>
/// A 2D light. A global light sets the light of the whole scene (colour × intensity); point lights add
/// a soft radial pool on top. Everything not emissive is multiplied by the light that falls on it.
/// </summary>
public sealed class Light2D : Component, IColourTarget
{
    private float radius = 3f;

    public LightType Type { get; set; } = LightType.Point;

    public Colour Colour { get; set; } = Colour.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>World units from the centre to where a point light ends.</summary>
    public float Radius
    {
        get => radius;
        set => radius = value > 0f ? value : 0f;
    }

    /// <summary>0 gives a flat pool to the edge, 1 a soft glow gathered at the centre.</summary>
    public float Falloff { get; set; } = 0.5f;

    protected internal override void OnEnable() => Engine.GetSystem<RenderingSystem>().Register(this);

    protected internal override void OnDisable() => Engine.GetSystem<RenderingSystem>().Unregister(this);
}
