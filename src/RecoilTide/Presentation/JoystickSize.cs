namespace RecoilTide.Presentation;

/// <summary>The on-screen joystick's sizes, as the settings choose them and store them.</summary>
public enum JoystickSize
{
    Small = 0,
    Medium = 1,
    Large = 2,
}
