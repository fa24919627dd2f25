using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Craft;

/// <summary>
/// Turns the pointer or the on-screen joystick into the craft's aim. The settings choose which one
/// through <see cref="touchControls"/>. One per scene: a second one removes its own object.
/// </summary>
#pragma warning disable IDE1006 // member names are shared with the rest of the game
public sealed class CrossPlatformInput : Component
{
    /// <summary>The aim in joystick mode.</summary>
    public Joystick? joystick;

    /// <summary>True: aim by touching the screen; false: aim with the joystick.</summary>
    public bool touchControls = true;

    /// <summary>The input component of the running scene.</summary>
    public static CrossPlatformInput? instance { get; private set; }

    /// <summary>The aim, of length 1, or zero when there is none.</summary>
    public Vector2 ShootDirection()
    {
        if (touchControls)
        {
            joystick?.GameObject.SetActive(false);
            InputSystem input = Engine.GetSystem<InputSystem>();
            if (input.TouchCount == 0)
            {
                return Vector2.Zero;
            }

            // screen pixels run downwards; the world's y runs up
            var centre = new Vector2(input.ScreenWidth / 2, input.ScreenHeight / 2);
            Vector2 d = input.GetTouch(0).Position - centre;
            d.Y = -d.Y;
            return d == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(d);
        }

        if (joystick is null)
        {
            return Vector2.Zero;
        }

        joystick.GameObject.SetActive(true);
        Vector2 axes = joystick.Direction;
        return axes == Vector2.Zero ? Vector2.Zero : Vector2.Normalize(axes);
    }

    protected override void Awake()
    {
        // one left by a scene that is gone no longer counts
        if (instance is not null && instance != this && !instance.IsDestroyed && instance.Engine == Engine)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
    }

    /// <summary>Forgets the input component, as at the start of the program (tests use it).</summary>
    internal static void ClearInstance() => instance = null;

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }
}
