namespace RecoilTide.Platform.Rendering;

/// <summary>Anything with a tint colour (sprites, images, text labels, lights): tweens and fades reach it through this.</summary>
public interface IColourTarget
{
    Colour Colour { get; set; }
}
