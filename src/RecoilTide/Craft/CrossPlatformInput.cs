using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Craft;

/// <summary>
/// Turns the player's input into the craft's aim. Touch mode: the held mouse is a finger, aimed from
/// the screen's centre. Joystick mode: the on-screen joystick. In either mode a gamepad's right stick,
/// then the keyboard, aim while the main source is at rest, and last of all a program may aim (the
/// autoplay bot) through <see cref="SetScriptedAim"/>.
/// </summary>
public sealed class CrossPlatformInput : Component
{
    /// <summary>Source of the aim in joystick mode.</summary>
    public Joystick? joystick;

    /// <summary>True: aim by touching the screen; false: with the joystick. Written by the settings.</summary>
    public bool touchControls = true;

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
            aim = Normalised(input.ExtraAim);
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

        var centre = new Vector2(input.ScreenWidth / 2, input.ScreenHeight / 2);
        return Normalised(input.GetTouch(0).Position - centre);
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
