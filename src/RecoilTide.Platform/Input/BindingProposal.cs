namespace RecoilTide.Platform.Input;

/// <summary>
/// What binding a key or gamepad button to a slot would do, worked out before anything changes. When
/// <see cref="Other"/> is set another action holds it now (or, when it is the same action, its other key
/// slot does and the two keys swap): its slot then holds <see cref="OtherKeyAfter"/> or
/// <see cref="OtherPadAfter"/>, which is None (it is left without) or what this slot gives up, for an
/// action that must keep one.
/// </summary>
public sealed record BindingProposal(
    InputAction Action,
    BindingSlot Slot,
    InputKey Key,
    PadButton Pad,
    string? Refusal = null,
    InputAction? Other = null,
    BindingSlot OtherSlot = BindingSlot.FirstKey,
    InputKey OtherKeyAfter = InputKey.None,
    PadButton OtherPadAfter = PadButton.None,
    bool Unchanged = false)
{
    /// <summary>Another action holds it: the player is asked which one keeps it.</summary>
    public bool Collides => Refusal is null && Other is { } other && other != Action;

    /// <summary>The name of what is being bound, as the controls list shows it.</summary>
    public string InputName => Slot == BindingSlot.Pad ? ControlBindings.PadName(Pad) : ControlBindings.KeyName(Key);
}
