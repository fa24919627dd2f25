namespace RecoilTide.Platform.UI;

/// <summary>
/// A control the player can use with the pointer, the keyboard or a gamepad: interactable or not,
/// hover, pressed and disabled looks on its target graphic, and keyboard focus.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private Graphic? targetGraphic;
    private RectTransform? rect;

    /// <summary>False: it ignores the pointer, the keys and the gamepad and shows its disabled look.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>The graphic that shows the looks; the first graphic on the object if none was set.</summary>
    public Graphic? TargetGraphic
    {
        get => targetGraphic ??= GetComponent<Graphic>();
        set => targetGraphic = value;
    }

    public SelectableLooks Looks { get; set; } = SelectableLooks.Default;

    public bool IsHovered { get; internal set; }

    public bool IsPressed { get; internal set; }

    public RectTransform RectTransform => rect ??= GetComponent<RectTransform>() ?? GameObject.AddComponent<RectTransform>();

    /// <summary>It has the keyboard and gamepad focus.</summary>
    public bool IsFocused => IsActiveAndEnabled && Engine.FindSystem<EventSystem>()?.Selected == this;

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsInteractable() => Interactable && AcceptsInput && IsActiveAndEnabled;

    public SelectableState CurrentState
    {
        get
        {
            if (!IsInteractable())
            {
                return SelectableState.Disabled;
            }

            if (IsPressed)
            {
                return SelectableState.Pressed;
            }

            // a focus left by a click is not shown: only keys and the gamepad light it up
            return IsHovered || (IsFocused && Engine.FindSystem<EventSystem>()!.FocusVisible) ? SelectableState.Highlighted : SelectableState.Normal;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            IsPressed = true;
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData) => IsPressed = false;

    public void OnPointerEnter(PointerEventData eventData) => IsHovered = true;

    public void OnPointerExit(PointerEventData eventData) => IsHovered = false;

    /// <summary>A control's own further say in whether it can be used now (false: treated as not interactable).</summary>
    protected virtual bool AcceptsInput => true;

    /// <summary>Enter or the gamepad's A while focused.</summary>
    internal virtual void Submit()
    {
    }

    /// <summary>An arrow while focused; true when the control used it itself (a slider's left and right).</summary>
    internal virtual bool Move(NavigationDirection direction) => false;

    protected internal override void OnEnable() => Engine.GetSystem<EventSystem>().Register(this);

    protected internal override void OnDisable()
    {
        IsHovered = false;
        IsPressed = false;
        Engine.GetSystem<EventSystem>().Unregister(this);
    }
}
