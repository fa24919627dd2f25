using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the 2D light on its object from <see cref="fromColour"/> to <see cref="targetColour"/>.</summary>
public sealed class Light2DColourTween : TweenBase
{
    public Colour fromColour = Colour.White;

    public Colour targetColour = Colour.White;

    private readonly Action<Colour> setColour;
    private Light2D? light2d;
    private bool missingReported;

    public Light2DColourTween() => setColour = SetColour;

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

    /// <summary>When first enabled: its own 2D light, then the start colour.</summary>
    protected override void Start()
    {
        if (Find() is not null)
        {
            ResetTween();
        }
    }

    protected override void OnAlternate() => (fromColour, targetColour) = (targetColour, fromColour);

    private void SetColour(Colour colour)
    {
        if (light2d is not null)
        {
            light2d.Colour = colour;
        }
    }

    private Light2D? Find()
    {
        if (light2d is not null)
        {
            return light2d;
        }

        light2d = GetComponent<Light2D>();
        if (light2d is null && !missingReported)
        {
            missingReported = true;
            Log.Error("Light2DColourTween/Start", Name + " has no 2D light");
        }

        return light2d;
    }
}
