namespace RecoilTide.Platform.Input;

/// <summary>What a player can bind keys and a gamepad button to, in the order the controls list shows them.
/// The aim directions act in a round, the menu directions on the screens, and the pause and the
/// confirm on both.</summary>
public enum InputAction
{
    AimUp,
    AimDown,
    AimLeft,
    AimRight,

    /// <summary>Pauses a round and goes back on a screen (the interface's Cancel).</summary>
    Pause,

    /// <summary>Presses the focused button (the interface's Submit).</summary>
    Confirm,
    MenuUp,
    MenuDown,
    MenuLeft,
    MenuRight,
}
