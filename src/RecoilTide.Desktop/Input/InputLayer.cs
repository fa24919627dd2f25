using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using RecoilTide.Desktop.Hosting;
using RecoilTide.Platform.Input;
using NumVector2 = System.Numerics.Vector2;

namespace RecoilTide.Desktop.Input;

/// <summary>
/// Reads the mouse, keyboard and first gamepad into the engine's input model before each frame. The
/// held left mouse button is the first touch; the pointer is where the window library last reported it
/// (see <see cref="PointerEvents"/>), and positions turn from the window's y-down pixels into the
/// model's y-up pixels.
/// </summary>
internal sealed class InputLayer : IHostLayer
{
    /// <summary>How far the left stick must lean to count as a press of a direction.</summary>
    private const float StickNavigationThreshold = 0.6f;

    private const InputButtons Directions = InputButtons.Up | InputButtons.Down | InputButtons.Left | InputButtons.Right;

    /// <summary>The game's own bindings, for a caller that has none of its own.</summary>
    private static readonly ControlBindings DefaultBindings = ControlBindings.Defaults();

    private readonly ButtonReplay primary = new();
    private KeyboardState previousKeys;
    private GamePadState previousPad;

    /// <summary>A capture just ended: every button stays back until all are let go.</summary>
    private bool holdBackUntilReleased;
    private PointerEvents? pointerEvents;

    public void Load(HostContext context)
    {
        pointerEvents = PointerEvents.TryStart();
    }

    public void BeforeUpdate(HostContext context)
    {
        InputState state = context.Engine.GetSystem<InputSystem>().State;
        int width = context.BackBufferWidth;
        int height = context.BackBufferHeight;
        bool active = context.Game.IsActive;

        MouseState mouse = Mouse.GetState();
        if (pointerEvents is not null)
        {
            while (pointerEvents.TryTake(out ButtonChange change))
            {
                primary.Add(change);
            }
        }

        // every press is seen, even one released before this frame's poll: the replay holds it a frame
        bool leftHeld = primary.Next(mouse.LeftButton == ButtonState.Pressed, out ButtonChange? replayed);
        (int X, int Y) reported = pointerEvents?.Position(mouse.X, mouse.Y) ?? (mouse.X, mouse.Y);
        int x = replayed?.X ?? reported.X;
        int y = replayed?.Y ?? reported.Y;
        state.PointerPosition = new NumVector2(x, height - y);
        state.PointerInView = active && x >= 0 && y >= 0 && x < width && y < height;

        // a press outside the window or while it is in the background is not a touch
        state.PrimaryDown = leftHeld && (state.PrimaryDown || state.PointerInView);

        KeyboardState keys = active ? Keyboard.GetState() : default;
        GamePadState pad = active ? GamePad.GetState(PlayerIndex.One) : default;
        ControlBindings bindings = context.Engine.GetSystem<InputSystem>().Bindings;
        if (state.BindingCapture)
        {
            // the press is for the binding alone: it moves no focus and presses no button
            state.PressedKey = FreshKey(keys, previousKeys);
            state.PressedPadButton = FreshPadButton(pad, previousPad);
            state.Held = InputButtons.None;
            state.DirectionKeys = NumVector2.Zero;
            holdBackUntilReleased = true;
        }
        else
        {
            state.PressedKey = InputKey.None;
            state.PressedPadButton = PadButton.None;
            InputButtons held = ReadButtons(keys, pad, state.TextEntry, bindings);
            NumVector2 aim = ReadAim(keys, pad, state.TextEntry, bindings);
            if (holdBackUntilReleased)
            {
                // the key just bound (Enter, say) is still down: it must not press the button under the focus
                if (held == InputButtons.None && aim == NumVector2.Zero)
                {
                    holdBackUntilReleased = false;
                }
                else
                {
                    held = InputButtons.None;
                    aim = NumVector2.Zero;
                }
            }

            state.Held = held;
            state.DirectionKeys = aim;
        }

        previousKeys = keys;
        previousPad = pad;
        state.RightStick = pad.IsConnected ? new NumVector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y) : NumVector2.Zero;
    }

    public void PrepareDraw(HostContext context)
    {
    }

    public void Draw(HostContext context)
    {
    }

    public void Dispose()
    {
        pointerEvents?.Dispose();
        pointerEvents = null;
    }

    /// <summary>The interface's buttons held now, through the player's bindings (the game's own without
    /// them). With <paramref name="typing"/> a text field has the keys: the keys that type a character
    /// (Space and P among them out of the box) press nothing, so only Enter submits and only Escape closes.
    /// Tab and Shift+Tab always move the focus, and the left stick always walks the menus.</summary>
    internal static InputButtons ReadButtons(KeyboardState keys, GamePadState pad, bool typing = false, ControlBindings? bindings = null)
    {
        bindings ??= DefaultBindings;
        InputButtons held = InputButtons.None;
        bool shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (keys.IsKeyDown(Keys.Tab))
        {
            held |= shift ? InputButtons.Previous : InputButtons.Next;
        }

        InputButtons fromPad = InputButtons.None;
        foreach (InputAction action in ControlBindings.Actions)
        {
            InputButtons button = ButtonOf(action);
            if (button == InputButtons.None)
            {
                continue;
            }

            if (KeyDown(keys, bindings.Key(action, 0), typing, alt) || KeyDown(keys, bindings.Key(action, 1), typing, alt))
            {
                held |= button;
            }

            if (pad.IsConnected && PadDown(pad, bindings.Pad(action)))
            {
                fromPad |= button;
            }
        }

        // Page Up and Page Down turn the pages of a paged screen, unless the player gave them to an action
        if (keys.IsKeyDown(Keys.PageUp) && !KeyBound(bindings, InputKey.PageUp))
        {
            held |= InputButtons.PagePrevious;
        }

        if (keys.IsKeyDown(Keys.PageDown) && !KeyBound(bindings, InputKey.PageDown))
        {
            held |= InputButtons.PageNext;
        }

        if (pad.IsConnected)
        {
            // the left stick walks the menus as the D-pad does (the right stick aims), along its stronger axis
            Microsoft.Xna.Framework.Vector2 stick = pad.ThumbSticks.Left;
            if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickNavigationThreshold)
            {
                fromPad |= MathF.Abs(stick.Y) >= MathF.Abs(stick.X)
                    ? (stick.Y > 0f ? InputButtons.Up : InputButtons.Down)
                    : (stick.X > 0f ? InputButtons.Right : InputButtons.Left);
            }

            // a direction from the pad may take the focus; the keyboard's never does
            if ((fromPad & Directions) != InputButtons.None)
            {
                fromPad |= InputButtons.FromGamepad;
            }

            held |= fromPad;

            // the shoulders turn the pages of a paged screen, unless the player gave them to an action
            if (pad.Buttons.LeftShoulder == ButtonState.Pressed && !PadBound(bindings, PadButton.LeftShoulder))
            {
                held |= InputButtons.PagePrevious;
            }

            if (pad.Buttons.RightShoulder == ButtonState.Pressed && !PadBound(bindings, PadButton.RightShoulder))
            {
                held |= InputButtons.PageNext;
            }
        }

        return held;
    }

    /// <summary>The aim keys (and any gamepad buttons bound to aim) as a stick, each axis -1, 0 or 1, y up.
    /// A text field's keys aim nothing while it has them.</summary>
    internal static NumVector2 ReadAim(KeyboardState keys, GamePadState pad, bool typing = false, ControlBindings? bindings = null)
    {
        bindings ??= DefaultBindings;
        return new NumVector2(
            AimHeld(keys, pad, typing, bindings, InputAction.AimRight) - AimHeld(keys, pad, typing, bindings, InputAction.AimLeft),
            AimHeld(keys, pad, typing, bindings, InputAction.AimUp) - AimHeld(keys, pad, typing, bindings, InputAction.AimDown));
    }

    private static bool KeyBound(ControlBindings bindings, InputKey key)
    {
        foreach (InputAction action in ControlBindings.Actions)
        {
            if (bindings.HasKey(action, key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool PadBound(ControlBindings bindings, PadButton button)
    {
        foreach (InputAction action in ControlBindings.Actions)
        {
            if (bindings.Pad(action) == button)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The interface's button an action presses; none for the aim, which is a stick.</summary>
    private static InputButtons ButtonOf(InputAction action) => action switch
    {
        InputAction.Pause => InputButtons.Cancel,
        InputAction.Confirm => InputButtons.Submit,
        InputAction.MenuUp => InputButtons.Up,
        InputAction.MenuDown => InputButtons.Down,
        InputAction.MenuLeft => InputButtons.Left,
        InputAction.MenuRight => InputButtons.Right,
        _ => InputButtons.None,
    };

    private static float AimHeld(KeyboardState keys, GamePadState pad, bool typing, ControlBindings bindings, InputAction action) =>
        KeyDown(keys, bindings.Key(action, 0), typing, alt: false) || KeyDown(keys, bindings.Key(action, 1), typing, alt: false) ||
        (pad.IsConnected && PadDown(pad, bindings.Pad(action))) ? 1f : 0f;

    /// <summary>Alt+Enter switches fullscreen in the window, so with Alt held Enter is not a press.</summary>
    private static bool KeyDown(KeyboardState keys, InputKey key, bool typing, bool alt) =>
        key != InputKey.None && keys.IsKeyDown((Keys)(int)key) && !(typing && ControlBindings.TypesText(key)) && !(alt && key == InputKey.Enter);

    internal static bool PadDown(GamePadState pad, PadButton button) => button != PadButton.None && pad.IsButtonDown(ToButtons(button));

    internal static Buttons ToButtons(PadButton button) => button switch
    {
        PadButton.A => Buttons.A,
        PadButton.B => Buttons.B,
        PadButton.X => Buttons.X,
        PadButton.Y => Buttons.Y,
        PadButton.Start => Buttons.Start,
        PadButton.Back => Buttons.Back,
        PadButton.LeftShoulder => Buttons.LeftShoulder,
        PadButton.RightShoulder => Buttons.RightShoulder,
        PadButton.LeftTrigger => Buttons.LeftTrigger,
        PadButton.RightTrigger => Buttons.RightTrigger,
        PadButton.LeftStick => Buttons.LeftStick,
        PadButton.RightStick => Buttons.RightStick,
        PadButton.DPadUp => Buttons.DPadUp,
        PadButton.DPadDown => Buttons.DPadDown,
        PadButton.DPadLeft => Buttons.DPadLeft,
        PadButton.DPadRight => Buttons.DPadRight,
        _ => 0,
    };

    /// <summary>A key that went down since the last frame, for a binding being captured.</summary>
    internal static InputKey FreshKey(KeyboardState keys, KeyboardState before)
    {
        foreach (InputKey key in ControlBindings.WatchedKeys)
        {
            if (keys.IsKeyDown((Keys)(int)key) && !before.IsKeyDown((Keys)(int)key))
            {
                return key;
            }
        }

        return InputKey.None;
    }

    internal static PadButton FreshPadButton(GamePadState pad, GamePadState before)
    {
        if (!pad.IsConnected)
        {
            return PadButton.None;
        }

        foreach (PadButton button in ControlBindings.PadButtons)
        {
            if (PadDown(pad, button) && !(before.IsConnected && PadDown(before, button)))
            {
                return button;
            }
        }

        return PadButton.None;
    }
}
