namespace RecoilTide.Presentation;

/// <summary>One joystick mode choice of the options: its toggle and the toggle's selection animation.</summary>
#pragma warning disable IDE1006 // field names are shared with the rest of the game
public struct JoystickModeToggleGroup
{
    public MyColourToggle? toggle;

    public ScaleTween? tween;
}
