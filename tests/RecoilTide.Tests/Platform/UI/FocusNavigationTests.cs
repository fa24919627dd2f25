/*
 * Sends Tab, arrow, Enter and Escape style input to the UI and checks which control has the focus,
 * which one is used and how a slider's value steps. Most tests lay out the five buttons of Grid,
 * whose clicks go into a list that the test can read back. Focus is set directly through
 * ui.Events.Focus where a known start is needed, then Tap or a held input drives the rest. Because
 * directional moves depend on where controls lie on screen, the coordinates are part of what is
 * being tested.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class FocusNavigationTests
{
    // two rows: A B C on top, D E below; E is offset to the right so "down from C" must choose
    [Theory]
    [InlineData("", InputButtons.Next, "A")]
    [InlineData("A", InputButtons.Next, "B")]
    [InlineData("C", InputButtons.Next, "D")]
    [InlineData("E", InputButtons.Next, "A")]
    [InlineData("A", InputButtons.Previous, "E")]
    [InlineData("", InputButtons.Previous, "E")]
    [InlineData("B", InputButtons.Down, "E")]
    [InlineData("C", InputButtons.Down, "E")]
    [InlineData("D", InputButtons.Right, "E")]
    [InlineData("E", InputButtons.Up, "B")]
    [InlineData("A", InputButtons.Up, "A")]
    [InlineData("A", InputButtons.Left, "A")]
    [InlineData("", InputButtons.Down, "")]
    [InlineData("", InputButtons.Down | InputButtons.FromGamepad, "A")]
    public void Tab_arrows_and_the_d_pad_move_the_focus(string from, InputButtons press, string expected)
    {
        // Tab order runs along the top row and then the bottom one, wrapping from E to A and back.
        // Down from B (centre x 600) prefers E (740) to D (200), and up from E prefers B to C
        // (1000). Where nothing lies in the direction, the focus stays put. With no focus, Down
        // does nothing unless it carries the FromGamepad flag, and then it starts at A.
        using var ui = new UiFixture();
        Dictionary<string, Button> buttons = Grid(ui, new List<string>());
        // An empty name in the rows stands for no focus, both here and in the result below.
        ui.Events.Focus(from.Length == 0 ? null : buttons[from]);

        ui.Tap(press);

        Assert.Equal(expected, ui.Events.Selected?.Name ?? "");
    }

    [Fact]
    public void Tab_skips_controls_that_cannot_be_used_or_are_covered()
    {
        using var ui = new UiFixture();
        Dictionary<string, Button> buttons = Grid(ui, new List<string>());
        buttons["B"].Interactable = false;
        buttons["C"].GameObject.SetActive(false);

        var order = new List<string>();
        // Three buttons remain usable, so the fourth tap shows the wrap back to A.
        for (int i = 0; i < 4; i++)
        {
            ui.Tap(InputButtons.Next);
            order.Add(ui.Events.Selected!.Name);
        }

        Assert.Equal(["A", "D", "E", "A"], order);

        // a dialog with a backdrop over everything keeps the focus inside it
        Canvas dialog = UiFactory.CreateCanvas(ui.Engine, "Dialog", sortOrder: 10);
        // The stretched backdrop lies on a canvas with a higher sort order, so it covers the
        // grid's buttons and takes them out of the Tab order.
        UiFactory.CreateImage(dialog.Transform, "Backdrop", UiTheme.Default.Backdrop).RectTransform.Stretch();
        ui.Button("OK", 800f, 100f, 200f, 80f, new List<string>(), dialog.Transform);
        ui.Tap(InputButtons.Next);
        Assert.Equal("OK", ui.Events.Selected!.Name);
        // OK is the one control left to reach, so the next step wraps round to it again.
        ui.Tap(InputButtons.Next);
        Assert.Equal("OK", ui.Events.Selected!.Name);
    }

    [Fact]
    public void Enter_uses_the_focused_control_and_a_click_hides_the_focus()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Dictionary<string, Button> buttons = Grid(ui, clicks);
        Toggle toggle = UiFactory.CreateToggle(ui.Canvas.Transform, "T", "Shake", isOn: false);
        UiFixture.At(toggle.RectTransform, 100f, 100f, 300f, 80f);

        // Nothing has been focused yet, so Enter has no control to use.
        ui.Tap(InputButtons.Submit);
        Assert.Empty(clicks);

        ui.Events.Focus(buttons["D"]);
        Assert.Equal(SelectableState.Highlighted, buttons["D"].CurrentState);
        ui.Tap(InputButtons.Submit);
        Assert.Equal(["D"], clicks);

        ui.Events.Focus(toggle);
        ui.Tap(InputButtons.Submit);
        Assert.True(toggle.IsOn);

        // The click moves the focus to A, so Tab would go on from there, but FocusVisible turns
        // false. The click itself also counts, which adds A to the list.
        ui.Click(buttons["A"].RectTransform.ScreenRect.Center);
        Assert.Same(buttons["A"], ui.Events.Selected);
        Assert.False(ui.Events.FocusVisible);
        Assert.Equal(["D", "A"], clicks);
    }

    [Fact]
    public void A_focused_slider_takes_left_and_right_and_passes_up_and_down_on()
    {
        using var ui = new UiFixture();
        Dictionary<string, Button> buttons = Grid(ui, new List<string>());
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "S", 0.5f);
        UiFixture.At(slider.RectTransform, 500f, 100f, 400f, 56f);
        ui.Events.Focus(slider);

        ui.Tap(InputButtons.Right);
        ui.Tap(InputButtons.Right);
        // Each arrow tap moves the value by a tenth: 0.5 to 0.7 in two, then back to 0.6.
        Assert.Equal(0.7f, slider.Value, 4);
        ui.Tap(InputButtons.Left);
        Assert.Equal(0.6f, slider.Value, 4);

        // Up is not used by the slider, so it moves the focus to E, whose centre at x 740 is the
        // closest above the slider's 700.
        ui.Tap(InputButtons.Up);
        Assert.Same(buttons["E"], ui.Events.Selected);
    }

    /// <summary>
    /// A step adds or takes a tenth and lands on the nearest tenth: 0.43 + 0.1 = 0.53 gives 0.5,
    /// and 0.43 - 0.1 = 0.33 gives 0.3, not 0.4. Going up from 0.7, the third of five steps reaches
    /// 1 and the last two leave it there.
    /// </summary>
    [Theory]
    [InlineData(0.7f, -3, 0.4f)]
    [InlineData(0.7f, -7, 0f)]
    [InlineData(0.7f, 5, 1f)]
    [InlineData(0.43f, 1, 0.5f)] // a dragged value lands on the grid with the first step
    [InlineData(0.43f, -1, 0.3f)]
    public void Arrow_steps_land_on_whole_tenths(float start, int steps, float expected)
    {
        using var ui = new UiFixture();
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "S", start);
        UiFixture.At(slider.RectTransform, 500f, 100f, 400f, 56f);
        ui.Events.Focus(slider);
        for (int i = 0; i < Math.Abs(steps); i++)
        {
            ui.Tap(steps > 0 ? InputButtons.Right : InputButtons.Left);
        }

        // exactly the float a person would type, so what is stored reads as written
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), slider.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    [Fact]
    public void A_held_arrow_repeats_after_a_pause_but_enter_does_not()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Button ok = ui.Button("OK", 100f, 500f, 200f, 80f, clicks);
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "S", 0f);
        UiFixture.At(slider.RectTransform, 500f, 100f, 400f, 56f);
        // With whole numbers on a range of 100, one step is 1, so the value counts the steps taken
        // and has room for a second of repeats.
        slider.MaxValue = 100f;
        slider.WholeNumbers = true;
        ui.Events.Focus(slider);

        ui.Input.Held = InputButtons.Right;
        // Still short of the repeat delay, so just the first press has counted.
        ui.Scene.RunFor(InputSystem.RepeatDelay * 0.9);
        Assert.Equal(1f, slider.Value);

        // one press, then a repeat every interval once the delay is over: 1 + 0.6 s / 0.08 s
        ui.Scene.RunFor(1.0 - InputSystem.RepeatDelay * 0.9);
        // The sum comes to 8.5, and a range is accepted because repeats fall on whole steps of the
        // scene.
        Assert.InRange(slider.Value, 8f, 9f);
        // One step with nothing held lets the release be seen before Enter goes down as a new
        // press.
        ui.Input.Held = InputButtons.None;
        ui.Scene.Step();

        ui.Events.Focus(ok);
        ui.Input.Held = InputButtons.Submit;
        ui.Scene.RunFor(1.0);
        Assert.Equal(["OK"], clicks);
    }

    [Theory]
    [InlineData(false, "Pause")]
    [InlineData(true, "Resume")]
    public void Escape_presses_the_top_most_pause_button_that_can_be_reached(bool pauseScreenUp, string expected)
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);
        Button pause = ui.Button("Pause", 1800f, 1000f, 80f, 60f, clicks);
        pause.Role = ButtonRole.Cancel;
        Canvas menu = UiFactory.CreateCanvas(ui.Engine, "Menu", sortOrder: 1);
        RectTransform pauseScreen = UiFactory.CreateGroup(menu.Transform, "Pause Screen", active: pauseScreenUp);
        // When the pause screen is up, this backdrop covers Pause, so Escape must reach Resume.
        // When it is down, Resume belongs to an inactive group and Pause is the one that can be
        // reached, although both have the Cancel role.
        UiFactory.CreateImage(pauseScreen.Transform, "Backdrop", UiTheme.Default.Backdrop).RectTransform.Stretch();
        Button resume = ui.Button("Resume", 860f, 500f, 200f, 80f, clicks, pauseScreen.Transform);
        resume.Role = ButtonRole.Cancel;

        ui.Tap(InputButtons.Cancel);

        Assert.Equal([expected], clicks);
    }

    [Fact]
    public void Escape_without_a_pause_button_does_nothing()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        Grid(ui, clicks);

        ui.Tap(InputButtons.Cancel);

        Assert.Empty(clicks);
        // A missing Cancel button is a normal case, so it must not be logged as an error either.
        Assert.Empty(ui.Scene.LogSink.Errors);
    }

    /// <summary>
    /// Arguments are x, y, width and height, with y growing upwards, so 800 is the top row. E's
    /// centre, 740, lies between B's 600 and C's 1000 and nearer to B; moving a button can change
    /// the expected directional moves.
    /// </summary>
    private static Dictionary<string, Button> Grid(UiFixture ui, List<string> clicks) => new()
    {
        ["A"] = ui.Button("A", 100f, 800f, 200f, 80f, clicks),
        ["B"] = ui.Button("B", 500f, 800f, 200f, 80f, clicks),
        ["C"] = ui.Button("C", 900f, 800f, 200f, 80f, clicks),
        ["D"] = ui.Button("D", 100f, 500f, 200f, 80f, clicks),
        ["E"] = ui.Button("E", 640f, 500f, 200f, 80f, clicks),
    };
}
