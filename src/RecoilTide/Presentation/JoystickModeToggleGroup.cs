namespace RecoilTide.Presentation;

/// <summary>One joystick mode choice of the options: its toggle and the toggle's selection animation.</summary>
public struct JoystickModeToggleGroup
{
    public MyColourToggle? toggle;

    public ScaleTween? tween;
}
