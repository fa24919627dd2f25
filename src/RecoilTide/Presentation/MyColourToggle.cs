using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// A two-state button that shows its state by the colour of its background. A click flips it and
/// raises <see cref="OnValueChanged"/>; setting <see cref="IsOn"/> from code changes the colour only.
/// </summary>
public sealed class MyColourToggle : Component, IPointerClickHandler
{
    public Image? background;

    public Colour enabledColor = Colour.White;

    public Colour disabledColor = Colour.White;

    /// <summary>The state; as authored, the initial one.</summary>
    public bool isOn;

    /// <summary>False: clicks are ignored.</summary>
    public bool interactable = true;

    /// <summary>Raised after a click flipped the state.</summary>
    public readonly WiredEvent OnValueChanged = new();

    /// <summary>The state. Setting it shows the new colour and raises no event.</summary>
    public bool IsOn
    {
        get => isOn;
        set
        {
            isOn = value;
            ApplyColour();
        }
    }

    public void SetInteractable(bool value) => interactable = value;

    public void OnPointerClick(PointerEventData eventData) => Click();

    /// <summary>Clicks the toggle as the player would.</summary>
    public void Click()
    {
        if (!interactable)
        {
            return;
        }

        isOn = !isOn;
        ApplyColour();
        OnValueChanged.Invoke();
    }

    protected override void Start() => ApplyColour();

    private void ApplyColour()
    {
        if (background is not null)
        {
            background.Colour = isOn ? enabledColor : disabledColor;
        }
    }
}
