using RecoilTide.Platform;
using RecoilTide.Platform.Tweening;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Shop;

/// <summary>A shop dialog that grows in when opened and shrinks out when closed, then hides itself.
/// While it is open it covers the shop, so keys and the gamepad reach only its own buttons.</summary>
public abstract class ShopDialog : Component
{
    public Ease entryEase = Ease.OutBack;

    public Ease exitEase = Ease.InBack;

    /// <summary>The dialog's scale animation (alternating: in, then out).</summary>
    public ScaleTween? tween;

    /// <summary>Given the keyboard focus on opening, when the focus is being shown.</summary>
    public Selectable? firstControl;

    private readonly Action hide;

    private Selectable? focusBefore;

    protected ShopDialog() => hide = Hide;

    /// <summary>True from opening until the closing animation starts.</summary>
    public bool IsOpen { get; private set; }

    /// <summary>Closes without doing anything.</summary>
    public void CloseDialog()
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        if (tween is null)
        {
            Hide();
            return;
        }

        tween.OnCompleteTween.AddListener(hide);
        tween.easeType = exitEase;

        // closed while still growing: it shrinks from where it is
        tween.fromScale = tween.Transform.LocalScale;
        tween.KillTween();
        tween.targetScale = System.Numerics.Vector3.Zero;
        tween.StartTween();
    }

    /// <summary>Hidden until opened; one opened before its first frame stays open.</summary>
    protected override void Start()
    {
        if (!IsOpen)
        {
            GameObject.SetActive(false);
        }
    }

    /// <summary>Shows the dialog and plays its opening.</summary>
    protected void Open()
    {
        EventSystem? events = Engine.FindSystem<EventSystem>();
        focusBefore = events?.Selected;
        IsOpen = true;
        GameObject.SetActive(true);
        if (tween is not null)
        {
            tween.OnCompleteTween.RemoveListener(hide);
            tween.easeType = entryEase;
            tween.fromScale = System.Numerics.Vector3.Zero;
            tween.KillTween();
            tween.targetScale = System.Numerics.Vector3.One;
            tween.StartTween();
        }

        if (events is not null && firstControl is not null && events.FocusVisible)
        {
            events.Focus(firstControl);
        }
    }

    private void Hide()
    {
        tween?.OnCompleteTween.RemoveListener(hide);
        GameObject.SetActive(false);
        EventSystem? events = Engine.FindSystem<EventSystem>();
        if (events is not null && focusBefore is not null && events.FocusVisible && focusBefore.IsInteractable())
        {
            events.Focus(focusBefore);
        }

        focusBefore = null;
    }
}
