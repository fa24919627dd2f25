using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// A two-state button that shows its state by the colour of its background. A click, or Enter or the
/// gamepad's A while it has the focus, flips it and raises <see cref="OnValueChanged"/>; setting
/// <see cref="IsOn"/> from code changes the colour only. While not <see cref="interactable"/> it is
/// skipped by the focus and ignores all of them.
/// </summary>
public sealed class MyColourToggle : Selectable, IPointerClickHandler, ISubmitHandler
{
    // a toggle that cannot be used is the choice already made (a settings group), so it keeps its colour
    // rather than fading like a disabled control
    private static readonly SelectableLooks ToggleLooks = SelectableLooks.Default with { Disabled = Colour.White };

    public Image? background;

    public Colour enabledColor = Colour.White;

    public Colour disabledColor = Colour.White;

    /// <summary>The state; as authored, the initial one.</summary>
    public bool isOn;

    /// <summary>False: clicks and submits are ignored and the focus passes it by.</summary>
    public bool interactable = true;

    /// <summary>Raised after a click flipped the state.</summary>
    public readonly WiredEvent OnValueChanged = new();

    public MyColourToggle() => Looks = ToggleLooks;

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

    public void OnSubmit() => Click();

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

    protected override bool AcceptsInput => interactable;

    protected override void Start() => ApplyColour();

    private void ApplyColour()
    {
        if (background is not null)
        {
            background.Colour = isOn ? enabledColor : disabledColor;
        }
    }
}
