using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The how-to-play screen's pages turned by keys and a gamepad as well as by its buttons: Left and Right
/// (the arrows, the D-pad, the left stick), Page Up and Page Down, and the shoulder buttons. It shows the
/// page's number and name, opens on the first page each time, and fills in the texts that follow the
/// game's state (an upgraded power-up, the aim that is on) as the screen opens.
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

    /// <summary>Each page's name, page 1 first.</summary>
    public string[] pageNames = [];

    /// <summary>Texts written again each time the screen opens.</summary>
    public readonly List<(TextLabel Label, Func<string> Text)> liveTexts = new();

    /// <summary>Raised with the page's number as a page comes into view: as a slide starts, and as the
    /// screen opens (on the first page). Wire the pages' <see cref="OnPanelActiveInitiator"/>s here.</summary>
    public readonly WiredEvent<int> OnPageShown = new();

    private InputSystem? input;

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

        foreach ((TextLabel label, Func<string> text) in liveTexts)
        {
            label.Text = text();
        }
    }

    protected override void Update()
    {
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
    }

    /// <summary>"3 / 7".</summary>
    public static string PageText(int page, int count) =>
        page.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + count.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
