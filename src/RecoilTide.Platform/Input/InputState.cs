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
    public Vector2 RightStick { get; set; }

    /// <summary>The aim keys (the arrows or WASD out of the box, and any gamepad buttons bound to aim) as a
    /// stick, each axis -1, 0 or 1, y up.</summary>
    public Vector2 DirectionKeys { get; set; }

    /// <summary>
    /// A text field is taking the keyboard: the host then leaves the keys that type (letters, Space, P)
    /// out of <see cref="Held"/>, so typing a name never presses a button or pauses.
    /// </summary>
    public bool TextEntry { get; set; }

    /// <summary>
    /// The game waits for a key or gamepad button to bind (set by the game): the host then reports each
    /// fresh press in <see cref="PressedKey"/> and <see cref="PressedPadButton"/> and presses no button
    /// with it, and once the capture ends holds every button back until all are let go.
    /// </summary>
    public bool BindingCapture { get; set; }

    /// <summary>While <see cref="BindingCapture"/>: the key that went down this frame, else None.</summary>
    public InputKey PressedKey { get; set; }

    /// <summary>While <see cref="BindingCapture"/>: the gamepad button that went down this frame, else None.</summary>
    public PadButton PressedPadButton { get; set; }

    private readonly char[] typed = new char[64];
    private int typedCount;

    /// <summary>Characters typed since the last frame, in order ('\b' for Backspace); at most 64 a frame.</summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    /// <summary>A character the keyboard typed (the host's text input, or a test).</summary>
    public void Type(char c)
    {
        if (typedCount < typed.Length)
        {
            typed[typedCount++] = c;
        }
    }

    /// <summary>Each character of <paramref name="text"/> typed in turn.</summary>
    public void Type(string text)
    {
        foreach (char c in text)
        {
            Type(c);
        }
    }

    /// <summary>Forgets what was typed since the last frame (a replay puts the recorded characters in its place).</summary>
    public void ClearTyped() => typedCount = 0;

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
        RightStick = Vector2.Zero;
        DirectionKeys = Vector2.Zero;
    }
}
