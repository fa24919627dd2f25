using RecoilTide.Platform;
using RecoilTide.Platform.Input;

namespace RecoilTide.Presentation;

/// <summary>
/// Page Up and Page Down (the shoulder buttons on a gamepad) turn a scroller's pages, for screens
/// whose arrows move the focus between their buttons rather than turn pages.
/// </summary>
public sealed class PageKeys : Component
{
    public MultipanelScroller? scroller;

    /// <summary>True while something over the pages (a dialog) has the keys.</summary>
    public Func<bool>? blocked;

    private InputSystem? input;

    protected override void Update()
    {
        input ??= Engine.GetSystem<InputSystem>();
        InputButtons pressed = input.PressedOrRepeated & (InputButtons.PagePrevious | InputButtons.PageNext);
        if (scroller is null || pressed == 0 || blocked?.Invoke() == true)
        {
            return;
        }

        if ((pressed & InputButtons.PageNext) != 0)
        {
            scroller.OnForwardButtonPress();
        }
        else
        {
            scroller.OnBackButtonPress();
        }
    }
}
