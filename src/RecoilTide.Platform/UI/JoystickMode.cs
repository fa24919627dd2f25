namespace RecoilTide.Platform.UI;

/// <summary>How the on-screen joystick's base behaves.</summary>
public enum JoystickMode
{
    /// <summary>The base stays where it was laid out.</summary>
    Fixed = 0,

    /// <summary>The base appears where the finger goes down and stays there until it lifts.</summary>
    Floating = 1,

    /// <summary>Like floating, and the base follows a finger that pulls past its rim.</summary>
    Dynamic = 2,
}
