using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the sprite renderer on its object; the colour stays as authored until a run or a reset.</summary>
public sealed class SpriteColourTween : ColourTween
{
    private SpriteRenderer? spriteRenderer;

    protected override bool ResetsWhenFirstEnabled => false;

    protected override string TargetDescription => "sprite renderer";

    protected override bool FindTarget() => (spriteRenderer ??= GetComponent<SpriteRenderer>()) is not null;

    protected override void ApplyColour(Colour colour)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Colour = colour;
        }
    }
}
