using System.Numerics;
using RecoilTide.Platform.Input;

namespace RecoilTide.Platform.UI;

/// <summary>
/// Knows the active canvases and controls (they register when enabled) and routes input to them at
/// the start of each frame, right after the input is latched: pointer down, up, click and drag go to
/// the top-most graphic that takes the pointer, on active canvases only, and from it to the handlers
/// on its object or its parents. Tab, the arrows and the D-pad move a focus between the controls that
/// can be reached; Enter and the gamepad's A use the focused one; the cancel input presses the top-most reachable
/// button whose role is Cancel.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    /// <summary>Screen pixels the pointer moves before a press becomes a drag.</summary>
    public const float DragThreshold = 8f;

    private static readonly Comparison<Canvas> CanvasOrder = (a, b) =>
        a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.RegistrationIndex.CompareTo(b.RegistrationIndex);

    private static readonly Comparison<Selectable> ReadingOrder = CompareReadingOrder;

    private readonly List<Canvas> canvases = new();
    private readonly List<Selectable> selectables = new();
    private readonly List<Selectable> candidates = new();
    private readonly PointerEventData pointer = new();
    private InputSystem? input;
    private bool canvasesDirty;
    private int registrations;
    private bool wasDown;
    private Vector2 lastPosition;
    private IPointerDownHandler? downHandler;
    private IPointerUpHandler? upHandler;
    private IPointerClickHandler? clickHandler;
    private IDragHandler? dragHandler;
    private bool dragging;
    private IPointerEnterHandler? hovered;
    private Selectable? selected;
    private bool refocusPending;

    /// <summary>The canvas of the control that lost the focus: the focus moves on only within it.</summary>
    private Canvas? refocusCanvas;

    /// <summary>After the input system has latched the devices, before any component's Start or Update.</summary>
    public override int Order => SystemOrder.EventSystem;

    /// <summary>Active canvases, bottom first (the order they are drawn in).</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            SortCanvases();
            return canvases;
        }
    }

    /// <summary>Enabled controls on active objects, in the order they were enabled.</summary>
    public IReadOnlyList<Selectable> Selectables => selectables;

    /// <summary>The control with the keyboard and gamepad focus, or null.</summary>
    public Selectable? Selected
    {
        get => selected;
        set => selected = value is not null && value.IsInteractable() ? value : null;
    }

    /// <summary>The pointer is over a widget that takes it (as of this frame's routing), so a touch there
    /// is meant for the interface rather than for aiming.</summary>
    public bool PointerOverWidget { get; private set; }

    /// <summary>The current press began on a widget; false while nothing is pressed.</summary>
    public bool PressStartedOnWidget { get; private set; }

    /// <summary>The focus was last moved by keys or a gamepad, so it should be drawn; the pointer hides it.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>Gives a control the focus and shows it, as Tab would.</summary>
    public void Focus(Selectable? control)
    {
        Selected = control;
        FocusVisible = selected is not null;
    }

    /// <summary>The top-most graphic that takes the pointer at a screen position (pixels, y up), or null.</summary>
    public Graphic? Raycast(Vector2 screenPosition)
    {
        SortCanvases();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            Canvas canvas = canvases[i];
            Vector2 p = canvas.ScreenToCanvas(screenPosition);
            Graphic? hit = RaycastNode(canvas.GameObject, p, isRoot: true);
            if (hit is not null)
            {
                return hit;
            }
        }

        return null;
    }

    /// <summary>The handler of type <typeparamref name="T"/> on the object or its nearest parent, among live components.</summary>
    public static T? FindHandler<T>(GameObject? start) where T : class
    {
        for (Transform? t = start?.Transform; t is not null; t = t.Parent)
        {
            IReadOnlyList<Component> components = t.GameObject.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is T handler && components[i].IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }

        return null;
    }

    /// <summary>True when the control is on screen and not covered: the pointer at its centre would reach it.</summary>
    public bool IsReachable(Selectable control)
    {
        if (!control.IsInteractable())
        {
            return false;
        }

        Graphic? hit = Raycast(control.RectTransform.ScreenRect.Center);
        return hit is not null && hit.Transform.IsChildOf(control.Transform);
    }

    /// <summary>Another widget takes the pointer at the control's centre (a screen's backdrop over it, say).
    /// A control with no area or off screen is not covered: it may be growing in or scrolling by.</summary>
    private bool IsCovered(Selectable control)
    {
        Graphic? hit = Raycast(control.RectTransform.ScreenRect.Center);
        return hit is not null && !hit.Transform.IsChildOf(control.Transform);
    }

    internal void Register(Canvas canvas)
    {
        canvas.RegistrationIndex = registrations++;
        canvases.Add(canvas);
        canvasesDirty = true;
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    internal void CanvasOrderChanged() => canvasesDirty = true;

    internal void Register(Selectable control) => selectables.Add(control);

    internal void Unregister(Selectable control)
    {
        selectables.Remove(control);
        if (selected == control)
        {
            selected = null;

            // the screen that replaces it is up by the next frame; the focus goes there then
            refocusPending = FocusVisible;
            refocusCanvas = control.RectTransform.Canvas;
        }
    }

    protected internal override void OnAttached() => input = Engine.GetSystem<InputSystem>();

    protected internal override void OnFrameStart()
    {
        InputSystem devices = input ??= Engine.GetSystem<InputSystem>();
        if (selected is not null)
        {
            if (!selected.IsInteractable())
            {
                // made unusable where it stands: the focus goes, and goes nowhere else
                selected = null;
            }
            else if (IsCovered(selected))
            {
                // a screen opened over the focused control takes the keys with it: Enter must not press
                // a button the player can no longer see
                refocusCanvas = selected.RectTransform.Canvas;
                selected = null;
                refocusPending = FocusVisible;
            }
        }

        RoutePointer(devices);
        RouteButtons(devices);

        // after this frame's keys, so a press never lands on a control the player has not yet seen focused
        if (refocusPending)
        {
            // a player on keys or a pad keeps a focus on the screen that came, at its first control
            refocusPending = false;
            if (selected is null && FocusVisible)
            {
                FocusFirstReachable();
            }
        }
    }

    protected internal override void OnLateFrame(float deltaTime)
    {
        // the looks follow the state, fading over a few frames so a hover does not flicker
        for (int i = 0; i < selectables.Count; i++)
        {
            Selectable s = selectables[i];
            Graphic? g = s.TargetGraphic;
            if (g is null)
            {
                continue;
            }

            SelectableLooks looks = s.Looks;
            Colour target = looks.For(s.CurrentState);
            float step = looks.FadeSeconds > 0f ? deltaTime / looks.FadeSeconds : float.MaxValue;
            Colour c = g.StateTint;
            g.StateTint = new Colour(
                Mathf.MoveTowards(c.R, target.R, step),
                Mathf.MoveTowards(c.G, target.G, step),
                Mathf.MoveTowards(c.B, target.B, step),
                Mathf.MoveTowards(c.A, target.A, step));
        }
    }

    protected internal override void OnSceneUnload()
    {
        canvases.Clear();
        selectables.Clear();
        ClearPress();
        hovered = null;
        selected = null;
        FocusVisible = false;
    }

    private void RoutePointer(InputSystem devices)
    {
        Vector2 position = devices.PointerPosition;
        bool down = devices.TouchCount > 0;
        pointer.Delta = position - lastPosition;
        pointer.Position = position;
        lastPosition = position;

        Graphic? hit = devices.PointerInView || down ? Raycast(position) : null;
        PointerOverWidget = hit is not null;
        UpdateHover(hit);

        if (down && !wasDown)
        {
            PointerDown(hit, position);
        }
        else if (down && wasDown)
        {
            PointerHeld();
        }
        else if (!down && wasDown)
        {
            PointerUp(hit);
        }

        wasDown = down;
    }

    private void UpdateHover(Graphic? hit)
    {
        IPointerEnterHandler? now = FindHandler<IPointerEnterHandler>(hit?.GameObject);
        if (ReferenceEquals(now, hovered))
        {
            return;
        }

        if (hovered is Component { IsActiveAndEnabled: true } && hovered is IPointerExitHandler exit)
        {
            exit.OnPointerExit(pointer);
        }

        hovered = now;
        now?.OnPointerEnter(pointer);
    }

    private void PointerDown(Graphic? hit, Vector2 position)
    {
        ClearPress();
        PressStartedOnWidget = hit is not null;
        pointer.PressPosition = position;
        pointer.PressedGraphic = hit;
        pointer.UseDragThreshold = true;
        pointer.Dragging = false;
        GameObject? target = hit?.GameObject;

        // a press moves the focus to the control pressed, or away from every control
        Selectable? control = FindHandler<Selectable>(target);
        selected = control is not null && control.IsInteractable() ? control : null;
        FocusVisible = false;

        downHandler = FindHandler<IPointerDownHandler>(target);
        upHandler = downHandler as IPointerUpHandler ?? FindHandler<IPointerUpHandler>(target);
        clickHandler = FindHandler<IPointerClickHandler>(target);
        dragHandler = FindHandler<IDragHandler>(target);
        downHandler?.OnPointerDown(pointer);
        if (dragHandler is not null && !pointer.UseDragThreshold)
        {
            BeginDrag();
        }
    }

    private void PointerHeld()
    {
        if (dragHandler is null || !IsLive(dragHandler))
        {
            return;
        }

        if (!dragging)
        {
            if (Vector2.Distance(pointer.Position, pointer.PressPosition) < DragThreshold)
            {
                return;
            }

            BeginDrag();
        }

        if (pointer.Delta != Vector2.Zero)
        {
            dragHandler.OnDrag(pointer);
        }
    }

    private void BeginDrag()
    {
        dragging = true;
        pointer.Dragging = true;
        if (dragHandler is IBeginDragHandler begin)
        {
            begin.OnBeginDrag(pointer);
        }
    }

    private void PointerUp(Graphic? hit)
    {
        if (upHandler is not null && IsLive(upHandler))
        {
            upHandler.OnPointerUp(pointer);
        }

        // a click is a press and a release over the same control
        if (clickHandler is not null && IsLive(clickHandler) &&
            ReferenceEquals(FindHandler<IPointerClickHandler>(hit?.GameObject), clickHandler))
        {
            clickHandler.OnPointerClick(pointer);
        }

        if (dragging && dragHandler is IEndDragHandler end && IsLive(dragHandler))
        {
            end.OnEndDrag(pointer);
        }

        ClearPress();
    }

    private void ClearPress()
    {
        if (downHandler is Selectable s)
        {
            s.IsPressed = false;
        }

        downHandler = null;
        upHandler = null;
        clickHandler = null;
        dragHandler = null;
        dragging = false;
        PressStartedOnWidget = false;
        pointer.Dragging = false;
        pointer.PressedGraphic = null;
    }

    private void RouteButtons(InputSystem devices)
    {
        InputButtons pressed = devices.PressedOrRepeated;
        if (pressed == InputButtons.None)
        {
            return;
        }

        if ((pressed & InputButtons.Cancel) != 0)
        {
            PressCancelButton();
        }

        if ((pressed & InputButtons.Next) != 0)
        {
            Step(+1);
        }
        else if ((pressed & InputButtons.Previous) != 0)
        {
            Step(-1);
        }

        bool fromPad = (devices.Held & InputButtons.FromGamepad) != 0;
        if ((pressed & InputButtons.Up) != 0)
        {
            Navigate(NavigationDirection.Up, fromPad);
        }
        else if ((pressed & InputButtons.Down) != 0)
        {
            Navigate(NavigationDirection.Down, fromPad);
        }
        else if ((pressed & InputButtons.Left) != 0)
        {
            Navigate(NavigationDirection.Left, fromPad);
        }
        else if ((pressed & InputButtons.Right) != 0)
        {
            Navigate(NavigationDirection.Right, fromPad);
        }

        if ((pressed & InputButtons.Submit) != 0 && selected is not null && selected.IsInteractable())
        {
            if (selected is ISubmitHandler handler)
            {
                handler.OnSubmit();
            }
            else
            {
                selected.Submit();
            }
        }
    }

    private void PressCancelButton()
    {
        // the top-most reachable one: with a dialog up that is the dialog's, not the one of the
        // screen under it
        Button? best = null;
        int bestCanvas = int.MinValue;
        for (int i = 0; i < selectables.Count; i++)
        {
            if (selectables[i] is Button { Role: ButtonRole.Cancel } b && IsReachable(b))
            {
                int order = CanvasRank(b);
                if (order >= bestCanvas)
                {
                    best = b;
                    bestCanvas = order;
                }
            }
        }

        best?.Press();
    }

    private int CanvasRank(Selectable s)
    {
        Canvas? c = s.RectTransform.Canvas;
        if (c is null)
        {
            return int.MinValue;
        }

        SortCanvases();
        return canvases.IndexOf(c);
    }

    private void Step(int direction)
    {
        GatherReachable();
        FocusVisible = true;
        if (candidates.Count == 0)
        {
            selected = null;
            return;
        }

        candidates.Sort(ReadingOrder);
        int index = selected is null ? -1 : candidates.IndexOf(selected);
        if (index < 0)
        {
            selected = direction > 0 ? candidates[0] : candidates[^1];
        }
        else
        {
            selected = candidates[(index + direction + candidates.Count) % candidates.Count];
        }

        candidates.Clear();
    }

    /// <summary>The first control in reading order on the canvas that lost the focus. A canvas shown
    /// with no focus keeps none, so Enter or Space over it presses nothing.</summary>
    private void FocusFirstReachable()
    {
        GatherReachable();
        candidates.Sort(ReadingOrder);
        for (int i = 0; i < candidates.Count; i++)
        {
            if (candidates[i].RectTransform.Canvas == refocusCanvas)
            {
                selected = candidates[i];
                break;
            }
        }

        if (selected is null)
        {
            FocusVisible = false;
        }

        refocusCanvas = null;
        candidates.Clear();
    }

    private void Navigate(NavigationDirection direction, bool fromGamepad)
    {
        if (selected is null)
        {
            // the keyboard's arrows may steer the scene itself, so only the D-pad takes an empty focus
            if (fromGamepad)
            {
                Step(+1);
            }

            return;
        }

        FocusVisible = true;
        if (selected.Move(direction))
        {
            return;
        }

        GatherReachable();
        Vector2 from = selected.RectTransform.ScreenRect.Center;
        Vector2 axis = direction switch
        {
            NavigationDirection.Up => Vector2.UnitY,
            NavigationDirection.Down => -Vector2.UnitY,
            NavigationDirection.Left => -Vector2.UnitX,
            _ => Vector2.UnitX,
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        for (int i = 0; i < candidates.Count; i++)
        {
            Selectable c = candidates[i];
            if (c == selected)
            {
                continue;
            }

            Vector2 d = c.RectTransform.ScreenRect.Center - from;
            float along = Vector2.Dot(d, axis);
            if (along <= 0.5f)
            {
                continue;
            }

            // straight ahead wins over a nearer control off to the side
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }

        candidates.Clear();
        if (best is not null)
        {
            selected = best;
        }
    }

    private void GatherReachable()
    {
        candidates.Clear();
        for (int i = 0; i < selectables.Count; i++)
        {
            if (IsReachable(selectables[i]))
            {
                candidates.Add(selectables[i]);
            }
        }
    }

    private static int CompareReadingOrder(Selectable a, Selectable b)
    {
        Vector2 pa = a.RectTransform.ScreenRect.Center;
        Vector2 pb = b.RectTransform.ScreenRect.Center;

        // rows first (top to bottom, y up), with a little slack so a row's controls need not line up exactly
        if (MathF.Abs(pa.Y - pb.Y) > 4f)
        {
            return pb.Y.CompareTo(pa.Y);
        }

        return pa.X.CompareTo(pb.X);
    }

    private static bool IsLive(object handler) => handler is not Component c || c.IsActiveAndEnabled;

    private void SortCanvases()
    {
        if (canvasesDirty)
        {
            canvases.Sort(CanvasOrder);
            canvasesDirty = false;
        }
    }

    private static Graphic? RaycastNode(GameObject node, Vector2 canvasPoint, bool isRoot)
    {
        if (!node.ActiveInHierarchy || (!isRoot && node.GetComponent<Canvas>() is not null))
        {
            return null;
        }

        if (node.GetComponent<RectMask>() is { IsActiveAndEnabled: true } mask && !mask.RectTransform.CanvasRect.Contains(canvasPoint))
        {
            return null;
        }

        // children draw over their parent and later siblings over earlier ones: look the other way round
        Transform t = node.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            Graphic? hit = RaycastNode(t.GetChild(i).GameObject, canvasPoint, isRoot: false);
            if (hit is not null)
            {
                return hit;
            }
        }

        IReadOnlyList<Component> components = node.Components;
        for (int i = components.Count - 1; i >= 0; i--)
        {
            if (components[i] is Graphic { RaycastTarget: true, IsActiveAndEnabled: true } g &&
                g.RectTransform.CanvasRect.Contains(canvasPoint))
            {
                return g;
            }
        }

        return null;
    }
}
