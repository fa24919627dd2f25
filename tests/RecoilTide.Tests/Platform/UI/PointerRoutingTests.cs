/*
 * Checks which widget receives a pointer press or click when widgets overlap, are masked, disabled
 * or hidden, and how buttons and toggles react. Buttons made through the fixture write their name
 * into a shared clicks list, so a test reads the receivers and their order from it. A click is a
 * press and a release on the same widget; tests that need the time in between use Press, MoveTo
 * and Release separately. Looks and flags are read after the scene has stepped, since that is when
 * new pointer input takes effect.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class PointerRoutingTests
{
    // Back covers 0..600; Front overlaps it at 200..400; a second canvas holds Overlay at 300..500.
    // Clicks land at (250, 250), where Back and Front overlap, or at (350, 350), where all three do.
    [Theory]
    [InlineData("plain", 250f, "Front")]
    [InlineData("plain", 100f, "Back")]
    [InlineData("plain", 700f, "")]
    [InlineData("front inactive", 250f, "Back")]
    [InlineData("front component disabled", 250f, "Back")]
    [InlineData("front not interactable", 250f, "")]
    [InlineData("front ignores the pointer", 250f, "Back")]
    [InlineData("front moved behind back", 250f, "Back")]
    [InlineData("plain", 350f, "Overlay")]
    [InlineData("overlay canvas lowered", 350f, "Front")]
    [InlineData("overlay canvas inactive", 350f, "Front")]
    [InlineData("overlay graphic disabled", 350f, "Front")]
    [InlineData("label on front", 250f, "Front")]
    public void A_click_goes_to_the_top_most_widget_that_takes_the_pointer(string scenario, float at, string receiver)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Button back = ui.Button("Back", 0f, 0f, 600f, 600f, clicks);
        Button front = ui.Button("Front", 200f, 200f, 200f, 200f, clicks);
        Canvas overlay = UiFactory.CreateCanvas(ui.Engine, "Overlay Canvas", sortOrder: 5);
        Button top = ui.Button("Overlay", 300f, 300f, 200f, 200f, clicks, overlay.Transform);
        // Each case changes one thing about the layout; "plain" has no case and leaves it as
        // built.
        switch (scenario)
        {
            case "front inactive": front.GameObject.SetActive(false); break;
            case "front component disabled": front.TargetGraphic!.Enabled = false; break;
            // A button that is not interactable still blocks the pointer, so the click reaches
            // nobody, whereas one with RaycastTarget off lets it through to Back.
            case "front not interactable": front.Interactable = false; break;
            case "front ignores the pointer": front.TargetGraphic!.RaycastTarget = false; break;
            case "front moved behind back":
                // Later siblings lie on top. Detaching both and adding Front first makes Back the
                // last child, which puts it above Front.
                front.Transform.SetParent(null);
                back.Transform.SetParent(null);
                front.Transform.SetParent(ui.Canvas.Transform, false);
                back.Transform.SetParent(ui.Canvas.Transform, false);
                break;
            case "overlay canvas lowered": overlay.SortOrder = -1; break;
            case "overlay canvas inactive": overlay.GameObject.SetActive(false); break;
            case "overlay graphic disabled": top.TargetGraphic!.Enabled = false; break;
            // The label now takes the pointer itself, yet the click must still reach the button it
            // belongs to.
            case "label on front": UiFactory.LabelOf(front)!.RaycastTarget = true; break;
        }

        ui.Click(new Vector2(at, at));

        // Joining the names also catches a click delivered twice or to two widgets, which would
        // read "Front,Back".
        Assert.Equal(receiver, string.Join(",", clicks));
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        ui.Button("A", 0f, 0f, 100f, 100f, clicks);
        ui.Button("B", 200f, 0f, 100f, 100f, clicks);

        // The press starts on A (x 0 to 100) and ends on B (200 to 300), so neither has both
        // halves of a click.
        ui.Press(new Vector2(50f, 50f));
        ui.MoveTo(new Vector2(250f, 50f));
        ui.Release(new Vector2(250f, 50f));
        Assert.Empty(clicks);

        // and a press that wanders off and comes back still clicks
        ui.Press(new Vector2(50f, 50f));
        ui.MoveTo(new Vector2(250f, 50f));
        // Coming back to a different point of A is enough; what counts is the widget under the
        // release, not the exact spot or the path taken.
        ui.MoveTo(new Vector2(60f, 40f));
        ui.Release(new Vector2(60f, 40f));
        Assert.Equal(["A"], clicks);
    }

    [Fact]
    public void A_held_press_clicks_once_and_the_looks_follow_hover_press_and_disable()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Button b = ui.Button("B", 0f, 0f, 100f, 100f, clicks);

        // The pointer hovers without being down, and one step is needed before the button reacts
        // to it.
        ui.Input.SetPointer(new Vector2(50f, 50f), down: false);
        ui.Scene.Step();
        Assert.Equal(SelectableState.Highlighted, b.CurrentState);

        ui.Press(new Vector2(50f, 50f));
        // Holding for 30 more steps must not click; the click comes with the release.
        ui.Scene.Step(30);
        Assert.Equal(SelectableState.Pressed, b.CurrentState);
        Assert.Empty(clicks);

        ui.Release(new Vector2(50f, 50f));
        Assert.Equal(["B"], clicks);
        // The pointer is still over the button after the release, so it goes back to the hover
        // look and not to Normal.
        Assert.Equal(SelectableState.Highlighted, b.CurrentState);

        ui.Input.SetPointer(new Vector2(900f, 900f), down: false);
        ui.Scene.Step();
        Assert.Equal(SelectableState.Normal, b.CurrentState);

        b.Interactable = false;
        // Sixty steps give the tint time to settle at the disabled alpha before it is compared to
        // two decimals.
        ui.Scene.Step(60);
        Assert.Equal(SelectableState.Disabled, b.CurrentState);
        Assert.Equal(SelectableLooks.Default.Disabled.A, b.TargetGraphic!.StateTint.A, 2);
    }

    [Fact]
    public void A_component_of_the_game_receives_clicks_through_the_handler_interface()
    {
        using var ui = new UiFixture();
        Image image = UiFixture.Box(ui.Canvas.Transform, "Toggle", 0f, 0f, 100f, 100f);
        // A plain image has no click behaviour of its own, so the count can come only from the
        // component beside it on the same object.
        ClickCounter counter = image.GameObject.AddComponent<ClickCounter>();

        ui.Click(new Vector2(10f, 10f));
        // A disabled component must be passed over even though its image is still hit, so the
        // count stays at 1.
        counter.Enabled = false;
        ui.Click(new Vector2(10f, 10f));

        Assert.Equal(1, counter.Clicks);
    }

    [Fact]
    public void A_toggle_flips_on_click_and_tells_its_listeners_but_code_can_set_it_quietly()
    {
        using var ui = new UiFixture();
        Toggle toggle = UiFactory.CreateToggle(ui.Canvas.Transform, "T", "Shake", isOn: false);
        UiFixture.At(toggle.RectTransform, 0f, 0f, 400f, 80f);
        var changes = new List<bool>();
        toggle.OnValueChanged.AddListener(changes.Add);

        ui.Click(new Vector2(200f, 40f));
        Assert.True(toggle.IsOn);
        Assert.True(toggle.Checkmark!.Enabled);

        // The checkmark follows the value, but no entry is added to changes.
        toggle.SetIsOnWithoutNotify(false);
        Assert.False(toggle.Checkmark.Enabled);

        toggle.Interactable = false;
        ui.Click(new Vector2(200f, 40f));

        // The single entry is from the first click: the quiet set and the click on the disabled
        // toggle told nobody.
        Assert.Equal([true], changes);
        Assert.False(toggle.IsOn);
    }

    [Fact]
    public void The_game_can_tell_a_touch_on_the_interface_from_a_touch_on_the_sea()
    {
        using var ui = new UiFixture();
        ui.Button("Pause", 0f, 0f, 100f, 100f, new List<string>());

        ui.Press(new Vector2(50f, 50f));
        ui.MoveTo(new Vector2(500f, 500f));
        // The two flags answer different questions: where the press began, which holds for the
        // whole drag, and what lies under the pointer now.
        Assert.True(ui.Events.PressStartedOnWidget);
        Assert.False(ui.Events.PointerOverWidget);
        ui.Release(new Vector2(500f, 500f));
        Assert.False(ui.Events.PressStartedOnWidget);

        // A new press on empty space, to show that nothing is left over from the earlier one.
        ui.Press(new Vector2(500f, 500f));
        Assert.False(ui.Events.PressStartedOnWidget);
    }

    [Theory]
    [InlineData(150f, "Page 1")]
    [InlineData(350f, "")]
    public void A_mask_hides_its_children_from_the_pointer_outside_its_frame(float x, string receiver)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Image frame = UiFixture.Box(ui.Canvas.Transform, "Frame", 100f, 100f, 200f, 100f);
        // The frame must not take clicks itself, so the result depends on the mask and the pages
        // alone.
        frame.RaycastTarget = false;
        frame.GameObject.AddComponent<RectMask>();
        ui.Button("Page 1", 0f, 0f, 200f, 100f, clicks, frame.Transform);
        // Positions are relative to the frame, which starts at x 100, so Page 2 spans 300 to 500.
        // The click at 350 is inside the page but beyond the frame's right edge at 300, and the
        // mask must stop it.
        ui.Button("Page 2", 200f, 0f, 200f, 100f, clicks, frame.Transform);

        ui.Click(new Vector2(x, 150f));

        Assert.Equal(receiver, string.Join(",", clicks));
    }

    [Fact]
    public void A_button_that_goes_away_while_pressed_is_not_clicked()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Button b = ui.Button("B", 0f, 0f, 100f, 100f, clicks);

        ui.Press(new Vector2(50f, 50f));
        // The button disappears in the middle of a press, so the release finds nothing under the
        // pointer.
        b.GameObject.SetActive(false);
        ui.Release(new Vector2(50f, 50f));
        // Bringing it back and stepping once would reveal a press that had been remembered, either
        // as a late click or as IsPressed still being true.
        b.GameObject.SetActive(true);
        ui.Scene.Step();

        Assert.Empty(clicks);
        Assert.False(b.IsPressed);
    }

    /// <summary>
    /// Stands in for a game component: it is not a Selectable and is reached purely through
    /// IPointerClickHandler.
    /// </summary>
    private sealed class ClickCounter : Component, IPointerClickHandler
    {
        public int Clicks { get; private set; }

        public void OnPointerClick(PointerEventData eventData) => Clicks++;
    }
}
