/*
 * Drives the page scroller, the panel listener and the colour toggle on a test canvas, through
 * their own methods, button presses, pointer clicks and focus keys. The Scroller helper builds a
 * scroller with numbered pages, logs its slide events to a list and runs a frame; tests then page
 * it and call Slide to let a slide finish. The toggle tests compare what a change from code does
 * with what a click or the Submit key does, for usable and unusable toggles.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Tests.Platform.UI;

namespace RecoilTide.Tests.Game.Presentation;

public sealed class WidgetTests : IDisposable
{
    /// <summary>
    /// Also the distance of one slide: the row rests at X 0 for panel 1, -400 for panel 2 and -800
    /// for panel 3.
    /// </summary>
    private const float PageWidth = 400f;
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    private TestScene Scene => ui.Scene;

    /// <summary>A scroller made as the screens make it, with <paramref name="pages"/> pages, started.</summary>
    private MultipanelScroller Scroller(int pages, List<string> events)
    {
        MultipanelScroller scroller = WidgetLooks.CreateScroller(ui.Canvas.Transform, "Scroller", new Vector2(PageWidth, 300f), slideSeconds: 0.5f);
        for (int i = 0; i < pages; i++)
        {
            Image page = UiFactory.CreateImage(scroller.content!.Transform, "Page " + (i + 1), GameTheme.PanelLight);
            WidgetLooks.PlacePage(page.RectTransform, i, new Vector2(PageWidth, 300f));
        }

        scroller.OnTweenStart.AddListener(n => events.Add("start " + n));
        scroller.OnComplete.AddListener(n => events.Add("complete " + n));
        // Pages and listeners are in place before this first frame, so the scroller starts with
        // its pages present, and an event raised on starting would appear in the log.
        Scene.Step();
        return scroller;
    }

    private static string Buttons(MultipanelScroller s) =>
        "back " + (s.backButton!.Interactable ? "on" : "off") + ", forward " + (s.forwardButton!.Interactable ? "on" : "off");

    /// <summary>
    /// Outlasts the 0.5 s slide set in Scroller, so the slide has completed when this returns.
    /// </summary>
    private void Slide() => Scene.RunFor(0.6);

    [Fact]
    public void Three_panels_page_forward_twice_to_the_end_and_a_press_during_a_slide_is_ignored()
    {
        var events = new List<string>();
        MultipanelScroller scroller = Scroller(3, events);
        Transform row = scroller.content!.Transform;
        // The helper never sets this number; the scroller arrives at it from the pages it was
        // given.
        Assert.Equal(3, scroller.numberOfPanels);
        Assert.Equal(1, scroller.currentPanel);
        Assert.Equal("back off, forward on", Buttons(scroller));

        scroller.forwardButton!.Press();
        Assert.Equal(["start 2"], events); // the new number, as the slide starts
        Assert.Equal("back on, forward on", Buttons(scroller));
        Scene.Step(10);
        scroller.forwardButton.Press(); // mid-slide
        // Called directly, past the button, to show that the scroller itself refuses a press
        // during a slide. Panel and event log stay as they were.
        scroller.OnBackButtonPress();
        Assert.Equal(2, scroller.currentPanel);
        Slide();
        Assert.Equal(-PageWidth, row.LocalPosition.X, 1e-3f);
        Assert.Equal(["start 2", "complete 2"], events);

        scroller.forwardButton.Press();
        Slide();
        Assert.Equal(-2f * PageWidth, row.LocalPosition.X, 1e-3f);
        Assert.Equal(3, scroller.currentPanel);
        Assert.Equal("back on, forward off", Buttons(scroller));
        Assert.Equal(["start 2", "complete 2", "start 3", "complete 3"], events);

        // the end stays the end, even for a press from code
        scroller.OnForwardButtonPress();
        Slide();
        Assert.Equal(3, scroller.currentPanel);

        scroller.backButton!.Press();
        Slide();
        scroller.backButton.Press();
        Slide();
        Assert.Equal(0f, row.LocalPosition.X, 1e-3f);
        Assert.Equal(1, scroller.currentPanel);
        Assert.Equal("back off, forward on", Buttons(scroller));
        Assert.Equal(["start 2", "complete 2", "start 3", "complete 3", "start 2", "complete 2", "start 1", "complete 1"], events);
    }

    /// <summary>
    /// Fixes the order around the events. At the start event the slide already counts as running,
    /// so paging again is refused; at the end event it no longer does, so a listener may begin the
    /// next slide.
    /// </summary>
    [Fact]
    public void A_slide_is_under_way_when_its_start_is_told_and_over_when_its_end_is()
    {
        var events = new List<string>();
        MultipanelScroller scroller = Scroller(3, events);
        scroller.OnTweenStart.AddListener(n =>
        {
            // The buttons are still those of the panel being left: "start 2" sees back off, as on
            // panel 1. They are updated after the listeners have run.
            events.Add("sliding " + scroller.isTweening + ", " + Buttons(scroller));
            scroller.OnForwardButtonPress(); // a listener cannot page on past the slide just begun
        });
        scroller.OnComplete.AddListener(n =>
        {
            events.Add("sliding " + scroller.isTweening);
            if (n == 2)
            {
                scroller.OnForwardButtonPress(); // but can chain the next slide once it is over
            }
        });

        scroller.OnForwardButtonPress();
        Slide();
        // A second wait, because the completion of the first slide starts another.
        Slide();

        Assert.Equal(
            [
                "start 2", "sliding True, back off, forward on", "complete 2", "sliding False",
                "start 3", "sliding True, back on, forward on", "complete 3", "sliding False",
            ],
            events);
        Assert.Equal(3, scroller.currentPanel);
        Assert.Equal(-2f * PageWidth, scroller.content!.Transform.LocalPosition.X, 1e-3f);
        Assert.Equal("back on, forward off", Buttons(scroller));
    }

    /// <summary>
    /// The current panel is 1 even with no pages at all. Paging from code must do nothing either:
    /// no event and no movement.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void A_single_panel_or_none_disables_both_buttons_from_the_start(int pages)
    {
        var events = new List<string>();
        MultipanelScroller scroller = Scroller(pages, events);

        Assert.Equal("back off, forward off", Buttons(scroller));
        scroller.OnForwardButtonPress();
        Slide();
        Assert.Equal(1, scroller.currentPanel);
        Assert.Equal(0f, scroller.content!.Transform.LocalPosition.X);
        Assert.Empty(events);
    }

    [Fact]
    public void The_forward_arrow_pages_when_clicked_with_the_pointer()
    {
        var events = new List<string>();
        MultipanelScroller scroller = Scroller(2, events);

        ui.Click(scroller.forwardButton!.RectTransform.ScreenRect.Center);
        Slide();
        // With two pages the first click already reached the end and switched the button off, so
        // this click adds no event.
        ui.Click(scroller.forwardButton.RectTransform.ScreenRect.Center); // not interactable any more

        Assert.Equal(["start 2", "complete 2"], events);
    }

    [Fact]
    public void An_initiator_raises_active_on_its_panel_and_inactive_once_until_it_is_active_again()
    {
        var events = new List<string>();
        MultipanelScroller scroller = Scroller(3, events);
        GameObject menu = scroller.GameObject;
        Transform second = scroller.content!.Transform.GetChild(1);
        OnPanelActiveInitiator initiator = second.GameObject.AddComponent<OnPanelActiveInitiator>();
        initiator.panel = 2;
        var raised = new List<string>();
        initiator.OnPanelActive.AddListener(() => raised.Add("active"));
        initiator.OnPanelInactive.AddListener(() => raised.Add("inactive"));
        // Hooked to the start of the slide, so the initiator hears the new panel number before the
        // row has moved.
        scroller.OnTweenStart.AddListener(initiator.OnPanelChanged);
        Scene.Step();
        Assert.Empty(raised); // the first enabling raises nothing

        // Each expectation is the whole history so far. Hiding the menu on panel 3 adds nothing,
        // as panel 2 is already inactive; hiding it on panel 2 raises inactive, and showing it
        // again raises active.
        var steps = new (string Action, string Expected)[]
        {
            ("forward", "active"),
            ("forward", "active,inactive"),
            ("hide", "active,inactive"),
            ("show", "active,inactive"),
            ("back", "active,inactive,active"),
            ("hide", "active,inactive,active,inactive"),
            ("show", "active,inactive,active,inactive,active"),
        };
        foreach ((string action, string expected) in steps)
        {
            switch (action)
            {
                case "forward": scroller.OnForwardButtonPress(); Slide(); break;
                case "back": scroller.OnBackButtonPress(); Slide(); break;
                case "hide": menu.SetActive(false); break;
                case "show": menu.SetActive(true); break;
            }

            // Assert.True with a message is used so that a failure names the step it happened
            // after.
            Assert.True(expected == string.Join(",", raised), "after " + action + ": " + string.Join(",", raised));
        }
    }

    [Fact]
    public void Setting_the_toggle_from_code_changes_its_colour_only_and_a_click_flips_it_and_tells_listeners()
    {
        MyColourToggle toggle = WidgetLooks.CreateColourToggle(ui.Canvas.Transform, "Shake", "Shake", isOn: false);
        toggle.background!.RectTransform.Place(Vector2.Zero, new Vector2(300f, 90f), new Vector2(100f, 100f));
        var changes = new List<bool>();
        // The event carries no value, so the listener reads IsOn, which must already hold the new
        // state when it is told.
        toggle.OnValueChanged.AddListener(() => changes.Add(toggle.IsOn));
        Scene.Step();
        Vector2 centre = toggle.background.RectTransform.ScreenRect.Center;
        Assert.Equal(WidgetLooks.ToggleOff, toggle.background.Colour);

        toggle.IsOn = true;
        Assert.Equal(WidgetLooks.ToggleOn, toggle.background.Colour);
        // Setting the property from code recolours at once but tells no one; just a user's click
        // or Submit raises the event.
        Assert.Empty(changes);

        ui.Click(centre);
        Assert.False(toggle.IsOn);
        Assert.Equal(WidgetLooks.ToggleOff, toggle.background.Colour);
        Assert.Equal([false], changes);

        toggle.SetInteractable(false);
        ui.Click(centre);
        Assert.False(toggle.IsOn);
        // Being unusable blocks the flip and leaves the colour showing the state, here off.
        Assert.Equal(WidgetLooks.ToggleOff, toggle.background.Colour);
        Assert.Equal([false], changes);

        toggle.SetInteractable(true);
        ui.Click(centre);
        Assert.Equal([false, true], changes);
        Assert.Equal(WidgetLooks.ToggleOn, toggle.background.Colour);
    }

    [Fact]
    public void Tab_reaches_a_toggle_that_can_be_used_and_enter_flips_it_as_a_click_would()
    {
        var clicks = new List<string>();
        ui.Button("Back", 100f, 800f, 300f, 90f, clicks);
        MyColourToggle shake = Toggle("Shake", 100f, 500f, isOn: false);
        MyColourToggle chosen = Toggle("Chosen", 500f, 500f, isOn: true);
        chosen.SetInteractable(false);
        var changes = new List<string>();
        shake.OnValueChanged.AddListener(() => changes.Add("shake " + shake.IsOn));
        chosen.OnValueChanged.AddListener(() => changes.Add("chosen " + chosen.IsOn));
        Scene.Step();

        // the toggle that cannot be used is passed by, both ways round
        var order = new List<string>();
        // Three steps among two usable controls show the wrap: Back, Shake, then Back again with
        // Chosen skipped. One step backwards from Back wraps to Shake.
        for (int i = 0; i < 3; i++)
        {
            ui.Tap(InputButtons.Next);
            order.Add(ui.Events.Selected?.Name ?? "");
        }

        ui.Tap(InputButtons.Previous);
        order.Add(ui.Events.Selected?.Name ?? "");
        Assert.Equal(["Back", "Shake", "Back", "Shake"], order);
        Assert.Equal(SelectableState.Highlighted, shake.CurrentState);

        ui.Tap(InputButtons.Submit);
        Assert.True(shake.IsOn);
        Assert.Equal(WidgetLooks.ToggleOn, shake.background!.Colour);
        ui.Tap(InputButtons.Submit);
        Assert.Equal(["shake True", "shake False"], changes);
        // Submit goes to the focused control, so the Back button receives none of the presses.
        Assert.Empty(clicks);

        // made unusable while focused: it loses the focus, and Enter reaches nothing
        shake.SetInteractable(false);
        ui.Tap(InputButtons.Submit);
        Assert.Null(ui.Events.Selected);
        Assert.Equal(["shake True", "shake False"], changes);

        // focus cannot be handed to it either, and the choice already made keeps its colour undimmed
        ui.Events.Focus(chosen);
        Assert.Null(ui.Events.Selected);
        // Time for a fade to a disabled look to finish, if there were one; the drawn colour must
        // still be the plain "on" colour.
        Scene.RunFor(0.5);
        Assert.Equal(WidgetLooks.ToggleOn, chosen.background!.DrawColour);
        Assert.Equal(["shake True", "shake False"], changes);
    }

    /// <summary>
    /// Places the toggle by its background, the part that is clicked, at the given position and 300
    /// by 90 in size.
    /// </summary>
    private MyColourToggle Toggle(string name, float x, float y, bool isOn)
    {
        MyColourToggle toggle = WidgetLooks.CreateColourToggle(ui.Canvas.Transform, name, name, isOn);
        UiFixture.At(toggle.background!.RectTransform, x, y, 300f, 90f);
        return toggle;
    }

    /// <summary>
    /// Built by hand and inactive, so that isOn and both colours are set before the first enabling.
    /// The background must then show the enabled colour with no click and no use of the IsOn
    /// property.
    /// </summary>
    [Fact]
    public void A_toggle_shows_its_authored_state_when_first_enabled()
    {
        GameObject o = Scene.Create("Toggle", active: false, parent: ui.Canvas.Transform);
        Image background = o.AddComponent<Image>();
        MyColourToggle toggle = o.AddComponent<MyColourToggle>();
        toggle.background = background;
        toggle.enabledColor = Colour.Green;
        toggle.disabledColor = Colour.Red;
        toggle.isOn = true;
        o.SetActive(true);
        Scene.Step();

        Assert.Equal(Colour.Green, background.Colour);
    }
}
