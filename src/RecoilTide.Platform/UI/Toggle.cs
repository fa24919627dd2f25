namespace RecoilTide.Platform.UI;

/// <summary>An on/off switch: a click flips it and raises <see cref="OnValueChanged"/> with the new state;
/// its check graphic shows while it is on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool isOn;

    /// <summary>Raised with the new state whenever it changes, by the player or by code.</summary>
    public WiredEvent<bool> OnValueChanged { get; } = new();

    /// <summary>Shown while on, hidden while off.</summary>
    public Graphic? Checkmark { get; set; }

    public bool IsOn
    {
        get => isOn;
        set
        {
            if (isOn == value)
            {
                return;
            }

            isOn = value;
            ApplyCheckmark();
            OnValueChanged.Invoke(value);
        }
    }

    /// <summary>Sets the state without raising the change event.</summary>
    public void SetIsOnWithoutNotify(bool value)
    {
        isOn = value;
        ApplyCheckmark();
    }

    public void OnPointerClick(PointerEventData eventData) => Flip();

    internal override void Submit() => Flip();

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ApplyCheckmark();
    }

    private void Flip()
    {
        if (IsInteractable())
        {
            IsOn = !IsOn;
        }
    }

    private void ApplyCheckmark()
    {
        if (Checkmark is not null)
        {
            Checkmark.Enabled = isOn;
        }
    }
}
