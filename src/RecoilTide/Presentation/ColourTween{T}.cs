using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Presentation;

/// <summary>
/// Runs the colour of the <typeparamref name="T"/> on its object from <see cref="fromColour"/> to
/// <see cref="targetColour"/> through a library value tween; an alternation swaps the two. A named
/// member says what it colours (for the error line) and whether the start colour is put on when it is
/// first enabled.
/// </summary>
public abstract class ColourTween<T> : TweenBase
    where T : Component, IColourTarget
{
    public Colour fromColour = Colour.White;

    public Colour targetColour = Colour.White;

    private readonly Action<Colour> setColour;
    private T? target;
    private bool missingReported;

    protected ColourTween() => setColour = ApplyColour;

    /// <summary>Puts <see cref="fromColour"/> on when first enabled.</summary>
    protected abstract bool ResetsWhenFirstEnabled { get; }

    /// <summary>What the object lacks when there is nothing to colour, for the error line.</summary>
    protected abstract string TargetDescription { get; }

    public sealed override void ResetTween()
    {
        if (Find())
        {
            ApplyColour(fromColour);
        }
    }

    public sealed override void StartTween()
    {
        if (!Find() || !BeginRun())
        {
            return;
        }

        Track(Tweens.Value(GameObject, fromColour, targetColour, duration, setColour));
    }

    /// <summary>When first enabled: the component to colour, then the start colour if the member wants it.</summary>
    protected sealed override void Start()
    {
        if (Find() && ResetsWhenFirstEnabled)
        {
            ResetTween();
        }
    }

    protected sealed override void OnAlternate() => (fromColour, targetColour) = (targetColour, fromColour);

    /// <summary>Sets the colour of the component found, if any; called on each tween step.</summary>
    private void ApplyColour(Colour colour)
    {
        if (target is not null)
        {
            target.Colour = colour;
        }
    }

    /// <summary>Finds (and keeps) the component to colour; false, logged once, while the object has none.</summary>
    private bool Find()
    {
        if ((target ??= GetComponent<T>()) is not null)
        {
            return true;
        }

        if (!missingReported)
        {
            missingReported = true;
            Log.Error(GetType().Name + "/Start", Name + " has no " + TargetDescription);
        }

        return false;
    }
}
