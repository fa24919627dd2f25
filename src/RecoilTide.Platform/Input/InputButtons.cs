namespace RecoilTide.Platform.Input;

/// <summary>
/// The keys and gamepad buttons the interface reacts to, after the host mapped its devices onto them
/// (Tab, arrows and the D-pad, Enter and the gamepad's A, Escape and P, the page keys and the shoulders).
/// </summary>
[Flags]
public enum InputButtons
{
    None = 0,
    Up = 1 << 0,
    Down = 1 << 1,
    Left = 1 << 2,
    Right = 1 << 3,

    /// <summary>Tab: focus the next control.</summary>
    Next = 1 << 4,

    /// <summary>Shift+Tab: focus the previous control.</summary>
    Previous = 1 << 5,

    /// <summary>Enter, keypad Enter, Space on a focused control, the gamepad's A.</summary>
    Submit = 1 << 6,

    /// <summary>The way back: it presses the reachable button whose role is Cancel (the desktop host
    /// reads Escape, P and the gamepad's Start as it).</summary>
    Cancel = 1 << 7,

    /// <summary>Set with the direction buttons when they come from a gamepad's D-pad, which may take
    /// the focus when nothing has it (the keyboard's arrows are also the direction keys a scene may read, so they never do).</summary>
    FromGamepad = 1 << 8,

    /// <summary>Page Up or the gamepad's left shoulder: the previous page of a paged screen.</summary>
    PagePrevious = 1 << 9,

    /// <summary>Page Down or the gamepad's right shoulder: the next page of a paged screen.</summary>
    PageNext = 1 << 10,
}
