namespace RecoilTide.Platform.UI;

/// <summary>A push button: a click (or Enter, or the gamepad's A while focused) raises <see cref="OnClick"/>.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    /// <summary>The listeners wired to the button.</summary>
    public WiredEvent OnClick { get; } = new();

    /// <summary>What the button does for the screen it is on: a <see cref="ButtonRole.Cancel"/> button is
    /// pressed by the cancel input (see <see cref="Input.InputButtons.Cancel"/>) while it can be reached.</summary>
    public ButtonRole Role { get; set; }

    public void OnPointerClick(PointerEventData eventData) => Press();

    /// <summary>Clicks the button as a player would: nothing happens while it is not interactable.</summary>
    public void Press()
    {
        if (IsInteractable())
        {
            OnClick.Invoke();
        }
    }

    internal override void Submit() => Press();
}
