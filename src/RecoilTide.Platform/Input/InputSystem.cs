using System.Numerics;

namespace RecoilTide.Platform.Input;

/// <summary>
/// The input model the game reads: touches (the held left mouse button is the first touch), the
/// screen's size, button presses for the interface, and the gamepad and keyboard as extra aim sources.
/// The window fills <see cref="State"/> before each frame; the values the game reads are latched at
/// the start of the frame, so they hold still for the whole frame.
/// </summary>
public sealed class InputSystem : EngineSystem
{
    /// <summary>Stick travel below this counts as centred, so a worn stick does not drift.</summary>
    public const float GamepadDeadZone = 0.2f;

    /// <summary>A held arrow starts repeating after this long, then repeats at <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.4f;

    public const float RepeatInterval = 0.08f;

    private const InputButtons Repeating = InputButtons.Up | InputButtons.Down | InputButtons.Left | InputButtons.Right;

    private InputButtons previousHeld;
    private InputButtons held;
    private InputButtons pressed;
    private InputButtons repeated;
    private InputButtons repeatButtons;
    private float repeatTimer;
    private readonly char[] typed = new char[64];
    private int typedCount;
    private bool touching;
    private Vector2 pointer;

    /// <summary>Runs before the event system, which routes what was latched here.</summary>
    public override int Order => SystemOrder.Input;

    /// <summary>Which keys and gamepad buttons the host reads as what; the game's own until the player's
    /// are loaded. Changed in place, so the host may keep it.</summary>
    public ControlBindings Bindings { get; } = ControlBindings.Defaults();

    /// <summary>The devices' raw state, written by the host or by a test.</summary>
    public InputState State { get; } = new();

    /// <summary>Fingers on the screen: 1 while the left mouse button is held, else 0.</summary>
    public int TouchCount => touching ? 1 : 0;

    public Vector2 PointerPosition => pointer;

    public bool PointerInView { get; private set; } = true;

    public int ScreenWidth => Engine.Screen.Width;

    public int ScreenHeight => Engine.Screen.Height;

    /// <summary>The right stick, zero inside the dead zone, at most length 1.</summary>
    public Vector2 RightStick { get; private set; }

    /// <summary>The aim keys (arrows or WASD unless rebound), at most length 1.</summary>
    public Vector2 DirectionKeys { get; private set; }

    /// <summary>The right stick when it is off centre, else the direction keys, else zero: one direction
    /// that a scene can read besides the touches and an on-screen joystick (as an aim, say).</summary>
    public Vector2 StickOrKeys => RightStick != Vector2.Zero ? RightStick : DirectionKeys;

    public InputButtons Held => held;

    /// <summary>Buttons that went down this frame.</summary>
    public InputButtons Pressed => pressed;

    /// <summary>Presses plus the repeats of a held arrow or D-pad direction, for moving through menus.</summary>
    public InputButtons PressedOrRepeated => pressed | repeated;

    /// <summary>The characters typed for this frame ('\b' for Backspace).</summary>
    public ReadOnlySpan<char> Typed => typed.AsSpan(0, typedCount);

    public bool WasPressed(InputButtons button) => (pressed & button) != 0;

    /// <summary>The touch at <paramref name="index"/>; only 0 exists, while <see cref="TouchCount"/> is 1.</summary>
    public Touch GetTouch(int index)
    {
        if (index != 0 || !touching)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, "There are " + TouchCount + " touches.");
        }

        return new Touch(0, pointer);
    }

    protected internal override void OnFrameStart()
    {
        previousHeld = held;
        held = State.Held;
        pressed = held & ~previousHeld;
        UpdateRepeat(Engine.Time.DeltaTime);
        pointer = State.PointerPosition;
        PointerInView = State.PointerInView;
        touching = State.PrimaryDown;
        RightStick = DeadZoned(State.RightStick);
        DirectionKeys = Mathf.ClampMagnitude(State.DirectionKeys, 1f);
        ReadOnlySpan<char> fresh = State.Typed;
        fresh.CopyTo(typed);
        typedCount = fresh.Length;
        State.ClearTyped();
    }

    protected internal override void OnSceneUnload()
    {
        // a reloaded scene starts with nothing pressed; what is still held stays held
        pressed = InputButtons.None;
    }

    private void UpdateRepeat(float deltaTime)
    {
        repeated = InputButtons.None;
        InputButtons directions = held & Repeating;
        if (directions == InputButtons.None || (pressed & Repeating) != 0 || directions != repeatButtons)
        {
            // a new press (or a change of direction) starts the wait again
            repeatButtons = directions;
            repeatTimer = RepeatDelay;
            return;
        }

        repeatTimer -= deltaTime;
        if (repeatTimer <= 0f)
        {
            repeatTimer += RepeatInterval;
            repeated = directions | (held & InputButtons.FromGamepad);
        }
    }

    private static Vector2 DeadZoned(Vector2 stick)
    {
        float length = stick.Length();
        if (!(length > GamepadDeadZone))
        {
            return Vector2.Zero;
        }

        // rescale so the stick's travel just past the dead zone starts from zero, not from a jump
        float scaled = MathF.Min(1f, (length - GamepadDeadZone) / (1f - GamepadDeadZone));
        return stick / length * scaled;
    }
}
