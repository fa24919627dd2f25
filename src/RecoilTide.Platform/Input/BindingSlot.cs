namespace RecoilTide.Platform.Input;

/// <summary>The three places of an action's binding: two keys and one gamepad button.</summary>
public enum BindingSlot
{
    FirstKey,
    SecondKey,
    Pad,
}
