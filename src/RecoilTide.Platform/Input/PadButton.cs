namespace RecoilTide.Platform.Input;

/// <summary>The gamepad's buttons a control can be bound to (the sticks' travel is not a button: the left
/// stick always walks the menus and the right stick always aims). The names are what bindings.json holds.</summary>
public enum PadButton
{
    None = 0,
    A,
    B,
    X,
    Y,
    Start,
    Back,
    LeftShoulder,
    RightShoulder,
    LeftTrigger,
    RightTrigger,
    LeftStick,
    RightStick,
    DPadUp,
    DPadDown,
    DPadLeft,
    DPadRight,
}
