namespace RecoilTide.Platform.UI;

/// <summary>What a control looks like now.</summary>
public enum SelectableState
{
    Normal,

    /// <summary>Under the pointer, or focused by keyboard or gamepad.</summary>
    Highlighted,
    Pressed,
    Disabled,
}
