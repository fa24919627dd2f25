using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The how-to-play screen's pages turned by keys and a gamepad as well as by its buttons: Left and Right
/// (the arrows, the D-pad, the left stick), Page Up and Page Down, and the shoulder buttons. It shows the
/// page's number and name, opens on the first page each time, and fills in the texts that follow the
/// game's state (an upgraded power-up, the keys the player bound) as the screen opens.
/// </summary>
public sealed class TutorialPager : Component
{
    private const InputButtons Back = InputButtons.Left | InputButtons.PagePrevious;
    private const InputButtons Forward = InputButtons.Right | InputButtons.PageNext;

    public MultipanelScroller? scroller;

    /// <summary>"3 / 7".</summary>
    public TextLabel? pageNumber;

    /// <summary>The current page's name.</summary>
    public TextLabel? pageName;

    /// <summary>The way out, which a player on keys or a pad is handed on the last page.</summary>
    public Button? closeButton;

    /// <summary>Each page's name, page 1 first.</summary>
    public string[] pageNames = [];

    /// <summary>Texts written again each time the screen opens, from the player's bindings as they stand.</summary>
    public readonly List<(TextLabel Label, Func<ControlBindings, string> Text)> liveTexts = new();

    /// <summary>Raised with the page's number as a page comes into view: as a slide starts, and as the
    /// screen opens (on the first page). Wire the pages' <see cref="OnPanelActiveInitiator"/>s here.</summary>
    public readonly WiredEvent<int> OnPageShown = new();

    private InputSystem? input;
    private bool focusForward;

    /// <summary>The page shown, counted from 1.</summary>
    public int CurrentPage => scroller?.currentPanel ?? 1;

    public int PageCount => pageNames.Length;

    protected override void Awake()
    {
        scroller?.OnTweenStart.AddListener(ShowPage);
    }

    protected override void OnEnable()
    {
        // a started scroller goes back to its first page and says so; one not yet started is on it already
        scroller?.ShowFirstPanel();
        if (scroller is not { numberOfPanels: > 0 })
        {
            ShowPage(1);
        }

        ControlBindings bindings = Engine.GetSystem<InputSystem>().Bindings;
        foreach ((TextLabel label, Func<ControlBindings, string> text) in liveTexts)
        {
            label.Text = text(bindings);
        }

        // a player on keys or a pad starts on the way forward, so Enter reads on rather than closing; the
        // buttons take a focus from the next frame, once they are up
        focusForward = Engine.GetSystem<EventSystem>().FocusVisible;
    }

    protected override void Update()
    {
        if (focusForward)
        {
            focusForward = false;
            EventSystem events = Engine.GetSystem<EventSystem>();
            if (scroller?.forwardButton is { } next && next.IsInteractable() && (events.Selected is null || events.Selected.Transform.IsChildOf(Transform)))
            {
                events.Focus(next);
            }
        }

        input ??= Engine.GetSystem<InputSystem>();
        InputButtons pressed = input.PressedOrRepeated;
        if (scroller is null || (pressed & (Back | Forward)) == 0)
        {
            return;
        }

        if ((pressed & Forward) != 0)
        {
            scroller.OnForwardButtonPress();
        }
        else
        {
            scroller.OnBackButtonPress();
        }
    }

    private void ShowPage(int page)
    {
        OnPageShown.Invoke(page);
        if (pageNumber is not null)
        {
            pageNumber.Text = PageText(page, pageNames.Length);
        }

        if (pageName is not null && page >= 1 && page <= pageNames.Length)
        {
            pageName.Text = pageNames[page - 1];
        }

        // the forward button goes out at the last page: the focus on it moves to the way out, not nowhere
        if (page == pageNames.Length && closeButton is not null && scroller?.forwardButton is { } forward)
        {
            EventSystem events = Engine.GetSystem<EventSystem>();
            if (events.Selected == forward)
            {
                events.Focus(closeButton);
            }
        }
    }

    /// <summary>"3 / 7".</summary>
    public static string PageText(int page, int count) =>
        page.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
