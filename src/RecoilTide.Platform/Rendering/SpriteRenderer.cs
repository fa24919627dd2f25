namespace RecoilTide.Platform.Rendering;

/// <summary>Draws a sprite at its object's transform, tinted by <see cref="Colour"/>.</summary>
public sealed class SpriteRenderer : Component, IColourTarget
{
    private int sequence = -1;

    /// <summary>The picture; none draws nothing.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint, multiplied into every pixel; its alpha fades the sprite.</summary>
    public Colour Colour { get; set; } = Colour.White;

    /// <summary>Lower draws first (underneath); equal orders draw farther objects (greater z) first.</summary>
    public int SortingOrder { get; set; }

    public bool FlipX { get; set; }

    public bool FlipY { get; set; }

    /// <summary>Drawn after the light map, so it shines in the dark (sparks, glowing things).</summary>
    public bool Emissive { get; set; }

    /// <summary>World units per repeat of the picture. 0 stretches the picture over the sprite once;
    /// above 0 the picture repeats, anchored to the world, so neighbouring tiles meet without seams.</summary>
    public float TileRepeat { get; set; }

    /// <summary>Tie-break for equal order and depth: the order renderers were first enabled in.</summary>
    internal int Sequence => sequence;

    /// <summary>Whether the rendering system counts it among the live sprites.</summary>
    internal bool Registered { get; set; }

    /// <summary>Whether it has its place in the rendering system's kept draw order.</summary>
    internal bool Ordered { get; set; }

    protected internal override void OnEnable()
    {
        RenderingSystem system = Engine.GetSystem<RenderingSystem>();
        if (sequence < 0)
        {
            sequence = system.NextSequence();
        }

        system.Register(this);
    }

    protected internal override void OnDisable() => Engine.GetSystem<RenderingSystem>().Unregister(this);
}
