namespace RecoilTide.Content;

/// <summary>
/// The names of the keys and buttons as the game's texts say them. Every text that names a control
/// takes it from here, so that when the controls become the player's to change, this is the one place
/// that reads them. Properties rather than constants for that reason.
/// </summary>
public static class ControlNames
{
    /// <summary>The keyboard's aim: a direction key held aims and fires that way.</summary>
    public static string AimKeys => "the arrow keys or WASD";

    /// <summary>The mouse's aim.</summary>
    public static string PointerAim => "the left mouse button";

    /// <summary>The gamepad's aim.</summary>
    public static string PadAim => "the right stick";

    /// <summary>What pauses a round and closes a screen.</summary>
    public static string Pause => "Esc or P";

    /// <summary>The gamepad's pause and way back.</summary>
    public static string PadPause => "Start";

    /// <summary>The keys that turn the pages of a paged screen.</summary>
    public static string PageKeys => "the Left and Right arrows, or Page Up and Page Down";

    /// <summary>The gamepad's page turning.</summary>
    public static string PadPage => "the D-pad or the shoulder buttons";

    /// <summary>Moving between the buttons of a screen, and pressing one.</summary>
    public static string MenuKeys => "Tab and Enter";

    public static string PadMenu => "the D-pad and A";
}
