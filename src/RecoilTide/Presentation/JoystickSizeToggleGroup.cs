namespace RecoilTide.Presentation;

/// <summary>One joystick size choice of the options: its toggle, the toggle's selection animation, and
/// the joystick's scale at this size.</summary>
public struct JoystickSizeToggleGroup
{
    public MyColourToggle? toggle;

    public ScaleTween? tween;

    public float sizeMultiplier;
}
