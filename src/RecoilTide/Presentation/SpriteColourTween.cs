using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the sprite renderer on its object from <see cref="fromColour"/> to <see cref="targetColour"/>.</summary>
public sealed class SpriteColourTween : TweenBase
{
    public Colour fromColour = Colour.White;

    public Colour targetColour = Colour.White;

    private readonly Action<Colour> setColour;
    private SpriteRenderer? spriteRenderer;
    private bool missingReported;

    public SpriteColourTween() => setColour = SetColour;

    public override void ResetTween()
    {
        if (Find() is { } target)
        {
            target.Colour = fromColour;
        }
    }

    public override void StartTween()
    {
        if (Find() is null || !BeginRun())
        {
            return;
        }

        Track(Tweens.Value(GameObject, fromColour, targetColour, duration, setColour));
    }

    /// <summary>When first enabled: its own sprite renderer; the colour stays as authored until a run or a reset.</summary>
    protected override void Start()
    {
        _ = Find();
    }

    protected override void OnAlternate() => (fromColour, targetColour) = (targetColour, fromColour);

    private void SetColour(Colour colour)
    {
        if (spriteRenderer is not null)
        {
            spriteRenderer.Colour = colour;
        }
    }

    private SpriteRenderer? Find()
    {
        if (spriteRenderer is not null)
        {
            return spriteRenderer;
        }

        spriteRenderer = GetComponent<SpriteRenderer>();
        if (spriteRenderer is null && !missingReported)
        {
            missingReported = true;
            Log.Error("SpriteColourTween/Start", Name + " has no sprite renderer");
        }

        return spriteRenderer;
    }
}
