using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>Runs the colour of the text label on its object from <see cref="fromColour"/> to <see cref="targetColour"/>.</summary>
public sealed class TMProColourTween : TweenBase
{
    public Colour fromColour = Colour.White;

    public Colour targetColour = Colour.White;

    private readonly Action<Colour> setColour;
    private TextLabel? text;
    private bool missingReported;

    public TMProColourTween() => setColour = SetColour;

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

    /// <summary>When first enabled: its own text label, then the start colour.</summary>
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
        if (text is not null)
        {
            text.Colour = colour;
        }
    }

    private TextLabel? Find()
    {
        if (text is not null)
        {
            return text;
        }

        text = GetComponent<TextLabel>();
        if (text is null && !missingReported)
        {
            missingReported = true;
            Log.Error("TMProColourTween/Start", Name + " has no text label");
        }

        return text;
    }
}
