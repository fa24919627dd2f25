using System.Numerics;

namespace RecoilTide.Platform.Input;

/// <summary>
/// What the devices say this frame. The window writes it before each frame; tests set it directly.
/// Positions are in pixels from the bottom-left corner of the view, y up, like the world.
/// </summary>
public sealed class InputState
{
    /// <summary>Where the mouse (the pointer) is, also while no button is held.</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>False while the pointer is outside the window: nothing is hovered then.</summary>
    public bool PointerInView { get; set; } = true;

    /// <summary>The left mouse button is held: the first touch, at the pointer's position.</summary>
    public bool PrimaryDown { get; set; }

    /// <summary>The buttons held now; presses are found against last frame's.</summary>
    public InputButtons Held { get; set; }

    /// <summary>A gamepad's right stick, each axis -1 to 1, y up; zero without a gamepad.</summary>
    public Vector2 GamepadAim { get; set; }

    /// <summary>The arrow keys or WASD as a direction, each axis -1, 0 or 1, y up.</summary>
    public Vector2 KeyboardAim { get; set; }

    /// <summary>Moves the pointer and holds or releases the first touch, for tests and bots.</summary>
    public void SetPointer(Vector2 position, bool down)
    {
        PointerPosition = position;
        PrimaryDown = down;
        PointerInView = true;
    }

    /// <summary>Everything released and centred.</summary>
    public void Clear()
    {
        PrimaryDown = false;
        Held = InputButtons.None;
        GamepadAim = Vector2.Zero;
        KeyboardAim = Vector2.Zero;
    }
}
