using System.Numerics;

namespace RecoilTide.Platform.UI;

/// <summary>
/// The on-screen joystick. Its own rectangle is the area that takes the finger; <see cref="Background"/>
/// is the base (a child) and <see cref="Handle"/> the knob (a child of the base). The axes are the
/// knob's offset from the base's centre over the base's radius, each -1 to 1, zero inside the dead zone.
/// Its size is set by scaling its rectangle.
/// </summary>
public sealed class Joystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private JoystickMode mode = JoystickMode.Fixed;
    private Vector2 input;
    private Vector2 restPosition;
    private bool restKnown;
    private bool held;
    private RectTransform? rect;

    public RectTransform? Background { get; set; }

    public RectTransform? Handle { get; set; }

    public JoystickMode Mode
    {
        get => mode;
        set
        {
            mode = value;
            Release();
        }
    }

    /// <summary>How far the knob travels, in base radii.</summary>
    public float HandleRange { get; set; } = 1f;

    /// <summary>Offsets shorter than this (in base radii) read as centred.</summary>
    public float DeadZone { get; set; }

    /// <summary>In dynamic mode, how far (in base radii) the finger pulls before the base follows.</summary>
    public float MoveThreshold { get; set; } = 1f;

    public float Horizontal => input.X;

    public float Vertical => input.Y;

    public Vector2 Direction => input;

    /// <summary>A finger is on it.</summary>
    public bool IsHeld => held;

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    public void OnPointerDown(PointerEventData eventData)
    {
        eventData.UseDragThreshold = false;
        held = true;
        if (Background is not null && mode != JoystickMode.Fixed)
        {
            RememberRest();
            MoveBaseTo(eventData.Position);
            Background.GameObject.SetActive(true);
        }

        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!held || Background is null)
        {
            return;
        }

        Canvas? canvas = Background.Canvas;
        if (canvas is null)
        {
            return;
        }

        Rect baseRect = Background.CanvasRect;
        var radius = new Vector2(baseRect.Width * 0.5f, baseRect.Height * 0.5f);
        if (radius.X <= 0f || radius.Y <= 0f)
        {
            return;
        }

        Vector2 pointer = canvas.ScreenToCanvas(eventData.Position);
        Vector2 offset = (pointer - baseRect.Center) / radius;
        float magnitude = offset.Length();
        if (mode == JoystickMode.Dynamic && magnitude > MoveThreshold)
        {
            // drag the base along so the finger stays on its rim
            Vector2 pull = offset / magnitude * (magnitude - MoveThreshold) * radius;
            MoveBaseBy(pull);
            offset = offset / magnitude * MoveThreshold;
            magnitude = MoveThreshold;
        }

        if (magnitude > 1f)
        {
            offset /= magnitude;
            magnitude = 1f;
        }

        input = magnitude < DeadZone || magnitude == 0f ? Vector2.Zero : offset;
        if (Handle is not null)
        {
            Vector2 baseSize = Background.RectSize;
            Handle.AnchoredPosition = input * (baseSize * 0.5f) * HandleRange;
        }
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    protected internal override void OnEnable() => Release();

    protected internal override void OnDisable() => Release();

    private void Release()
    {
        held = false;
        input = Vector2.Zero;
        if (Handle is not null)
        {
            Handle.AnchoredPosition = Vector2.Zero;
        }

        if (Background is null)
        {
            return;
        }

        if (mode == JoystickMode.Fixed)
        {
            if (restKnown)
            {
                Background.AnchoredPosition = restPosition;
            }

            Background.GameObject.SetActive(true);
        }
        else
        {
            Background.GameObject.SetActive(false);
        }
    }

    private void RememberRest()
    {
        if (!restKnown && Background is not null)
        {
            restPosition = Background.AnchoredPosition;
            restKnown = true;
        }
    }

    private void MoveBaseTo(Vector2 screenPosition)
    {
        Canvas? canvas = Background!.Canvas;
        if (canvas is null)
        {
            return;
        }

        Vector2 target = canvas.ScreenToCanvas(screenPosition);
        MoveBaseBy(target - Background.CanvasRect.Center);
    }

    /// <summary>Moves the base by a distance in canvas units, whatever scale its parents have.</summary>
    private void MoveBaseBy(Vector2 canvasDelta)
    {
        RectTransform background = Background!;
        Vector2 parentScale = background.Transform.Parent?.GameObject.GetComponent<RectTransform>()?.CanvasScale ?? Vector2.One;
        if (parentScale.X == 0f || parentScale.Y == 0f)
        {
            return;
        }

        background.AnchoredPosition += canvasDelta / parentScale;
    }
}
