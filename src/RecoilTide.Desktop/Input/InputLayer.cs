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

    private readonly ButtonReplay primary = new();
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
        state.Held = ReadButtons(keys, pad, state.TextEntry);
        state.DirectionKeys = new NumVector2(
            Axis(keys, Keys.Right, Keys.D) - Axis(keys, Keys.Left, Keys.A),
            Axis(keys, Keys.Up, Keys.W) - Axis(keys, Keys.Down, Keys.S));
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

    /// <summary>The interface's buttons held now. With <paramref name="typing"/> a text field has the keys:
    /// Space and P type, so only Enter submits and only Escape closes.</summary>
    internal static InputButtons ReadButtons(KeyboardState keys, GamePadState pad, bool typing = false)
    {
        InputButtons held = InputButtons.None;
        bool shift = keys.IsKeyDown(Keys.LeftShift) || keys.IsKeyDown(Keys.RightShift);
        bool alt = keys.IsKeyDown(Keys.LeftAlt) || keys.IsKeyDown(Keys.RightAlt);
        if (keys.IsKeyDown(Keys.Up))
        {
            held |= InputButtons.Up;
        }

        if (keys.IsKeyDown(Keys.Down))
        {
            held |= InputButtons.Down;
        }

        if (keys.IsKeyDown(Keys.Left))
        {
            held |= InputButtons.Left;
        }

        if (keys.IsKeyDown(Keys.Right))
        {
            held |= InputButtons.Right;
        }

        if (keys.IsKeyDown(Keys.Tab))
        {
            held |= shift ? InputButtons.Previous : InputButtons.Next;
        }

        // Alt+Enter toggles fullscreen in the window, so it is not a press
        if ((keys.IsKeyDown(Keys.Enter) && !alt) || (!typing && keys.IsKeyDown(Keys.Space)))
        {
            held |= InputButtons.Submit;
        }

        if (keys.IsKeyDown(Keys.Escape) || (!typing && keys.IsKeyDown(Keys.P)))
        {
            held |= InputButtons.Cancel;
        }

        if (keys.IsKeyDown(Keys.PageUp))
        {
            held |= InputButtons.PagePrevious;
        }

        if (keys.IsKeyDown(Keys.PageDown))
        {
            held |= InputButtons.PageNext;
        }

        if (pad.IsConnected)
        {
            InputButtons fromPad = InputButtons.None;
            if (pad.DPad.Up == ButtonState.Pressed)
            {
                fromPad |= InputButtons.Up;
            }

            if (pad.DPad.Down == ButtonState.Pressed)
            {
                fromPad |= InputButtons.Down;
            }

            if (pad.DPad.Left == ButtonState.Pressed)
            {
                fromPad |= InputButtons.Left;
            }

            if (pad.DPad.Right == ButtonState.Pressed)
            {
                fromPad |= InputButtons.Right;
            }

            // the left stick walks the menus as the D-pad does (the right stick aims), along its stronger axis
            Microsoft.Xna.Framework.Vector2 stick = pad.ThumbSticks.Left;
            if (MathF.Max(MathF.Abs(stick.X), MathF.Abs(stick.Y)) >= StickNavigationThreshold)
            {
                fromPad |= MathF.Abs(stick.Y) >= MathF.Abs(stick.X)
                    ? (stick.Y > 0f ? InputButtons.Up : InputButtons.Down)
                    : (stick.X > 0f ? InputButtons.Right : InputButtons.Left);
            }

            if (fromPad != InputButtons.None)
            {
                held |= fromPad | InputButtons.FromGamepad;
            }

            if (pad.Buttons.A == ButtonState.Pressed)
            {
                held |= InputButtons.Submit;
            }

            if (pad.Buttons.Start == ButtonState.Pressed)
            {
                held |= InputButtons.Cancel;
            }

            if (pad.Buttons.LeftShoulder == ButtonState.Pressed)
            {
                held |= InputButtons.PagePrevious;
            }

            if (pad.Buttons.RightShoulder == ButtonState.Pressed)
            {
                held |= InputButtons.PageNext;
            }
        }

        return held;
    }

    private static float Axis(KeyboardState keys, Keys arrow, Keys letter) =>
        keys.IsKeyDown(arrow) || keys.IsKeyDown(letter) ? 1f : 0f;
}
