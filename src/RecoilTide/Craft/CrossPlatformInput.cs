using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Craft;

/// <summary>
/// Turns the player's input into the craft's aim. Touch mode: the held mouse is a finger, aimed from
/// the craft as it is drawn on the screen (the camera trails the craft, so the screen's centre is not
/// where it sits while it moves). Joystick mode: the on-screen joystick. In either mode a gamepad's right stick,
/// then the keyboard, aim while the main source is at rest, and last of all a program may aim (the
/// autoplay bot) through <see cref="SetScriptedAim"/>.
/// </summary>
public sealed class CrossPlatformInput : Component
{
    /// <summary>Source of the aim in joystick mode.</summary>
    public Joystick? joystick;

    /// <summary>True: aim by touching the screen; false: with the joystick. Written by the settings.</summary>
    public bool touchControls = true;

    /// <summary>Where a touch aims from: the craft. Without one, the screen's centre.</summary>
    public Transform? craft;

    private InputSystem? input;
    private EventSystem? events;
    private Vector2 scriptedAim;

    /// <summary>The input component of the running scene.</summary>
    public static CrossPlatformInput? instance { get; private set; }

    /// <summary>An aim held for a program that plays (length 1, or zero for none); a person's input wins.</summary>
    public void SetScriptedAim(Vector2 direction) => scriptedAim = Normalised(direction);

    /// <summary>Forgets the component, as at the start of the program (tests use it).</summary>
    internal static void ClearInstance() => instance = null;

    /// <summary>The aim, of length 1, or zero when nobody aims.</summary>
    public Vector2 ShootDirection()
    {
        input ??= Engine.GetSystem<InputSystem>();
        Vector2 aim;
        if (touchControls)
        {
            ShowJoystick(false);
            aim = TouchAim();
        }
        else
        {
            ShowJoystick(true);
            aim = joystick is null ? Vector2.Zero : Normalised(new Vector2(joystick.Horizontal, joystick.Vertical));
        }

        if (aim == Vector2.Zero)
        {
            aim = Normalised(input.StickOrKeys);
        }

        return aim == Vector2.Zero ? scriptedAim : aim;
    }

    protected override void Awake()
    {
        if (instance is not null && instance != this && !instance.IsDestroyed)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private Vector2 TouchAim()
    {
        if (input!.TouchCount == 0)
        {
            return Vector2.Zero;
        }

        // a press that began on a button is meant for the interface, not for the gun
        events ??= Engine.FindSystem<EventSystem>();
        if (events is not null && events.PressStartedOnWidget)
        {
            return Vector2.Zero;
        }

        return Normalised(input.GetTouch(0).Position - AimOrigin());
    }

    /// <summary>
    /// The pixel the craft is drawn on, in the touch's y-up pixels; the screen's centre pixel when there
    /// is no craft or camera. Whole pixels, as a pointer's position is: a touch on the craft's own pixel
    /// does not aim.
    /// </summary>
    private Vector2 AimOrigin()
    {
        int width = input!.ScreenWidth;
        int height = input.ScreenHeight;
        if (craft is null || craft.GameObject.IsDestroyed || Engine.GetSystem<RenderingSystem>().MainCamera is not { } camera)
        {
            return new Vector2(width / 2, height / 2);
        }

        // the camera's pixels run down from the top; a touch's run up from the bottom
        Vector2 drawn = camera.WorldToScreen(craft.Position);
        return new Vector2(MathF.Floor(drawn.X), MathF.Floor(height - drawn.Y));
    }

    private void ShowJoystick(bool show)
    {
        if (joystick is not null && joystick.GameObject.ActiveSelf != show)
        {
            joystick.GameObject.SetActive(show);
        }
    }

    private static Vector2 Normalised(Vector2 v)
    {
        float lengthSquared = v.LengthSquared();
        return lengthSquared > 0f && float.IsFinite(lengthSquared) ? v / MathF.Sqrt(lengthSquared) : Vector2.Zero;
    }
}
