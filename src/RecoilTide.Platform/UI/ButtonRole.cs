namespace RecoilTide.Platform.UI;

/// <summary>What a button does for the screen it is on, beyond its own click.</summary>
public enum ButtonRole
{
    /// <summary>Only its own click, Enter or the gamepad's A press it.</summary>
    Normal,

    /// <summary>The screen's way back: closing a dialog, leaving a menu, pausing or resuming. The cancel
    /// input presses the top-most reachable one.</summary>
    Cancel,
}
