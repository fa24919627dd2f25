/*
 * Drives a slider and a joystick with simulated presses, moves and releases, then checks the
 * values they report and where their parts end up on screen. MakeSlider and MakeJoystick put the
 * widget at a fixed rectangle, so an expected value can be worked out from the pointer's
 * coordinates. Each test creates its own UiFixture and disposes it at the end, so no pointer or
 * widget state passes from one test to the next. Within a test the order of pointer calls matters,
 * because a later step continues from the press or value left by the earlier one.
 */
using System.Numerics;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class DragTests
{
    // the slider's track runs from x 128 to 572 (its 500-unit rectangle less half a handle each side)
    private const float TrackLeft = 128f;
    /// <summary>
    /// MakeSlider puts the rectangle at x 100 to 600; taking 28 off each end leaves 444. A change
    /// to its position, width or handle size has to be carried into these two constants.
    /// </summary>
    private const float TrackWidth = 444f;

    [Fact]
    public void A_slider_follows_the_pointer_from_the_press_and_clamps_at_its_ends()
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui);
        var values = new List<float>();
        slider.OnValueChanged.AddListener(values.Add);

        // x is 128 + 444 * 0.25 = 239, and y 128 is the middle of the slider's height, 100 to 156.
        // The press alone must set the value, before any move.
        ui.Press(new Vector2(TrackLeft + TrackWidth * 0.25f, 128f));
        Assert.Equal(0.25f, slider.Value, 3);

        // a small move counts at once: no drag threshold for a slider
        ui.MoveTo(new Vector2(TrackLeft + TrackWidth * 0.26f, 128f));
        Assert.Equal(0.26f, slider.Value, 3);

        // off the slider, even far above it, the drag keeps going and clamps
        ui.MoveTo(new Vector2(TrackLeft + TrackWidth * 1.5f, 600f));
        Assert.Equal(1f, slider.Value);
        ui.MoveTo(new Vector2(-50f, 600f));
        Assert.Equal(0f, slider.Value);
        ui.Release(new Vector2(-50f, 600f));

        // the fill stretches to the value and the handle sits at it
        ui.MoveTo(new Vector2(TrackLeft + TrackWidth * 0.8f, 128f));
        // The drag above has ended, so this pair has to work as a fresh press on the slider for
        // the value to reach 0.8.
        ui.Release(new Vector2(TrackLeft + TrackWidth * 0.8f, 128f));
        Assert.Equal(0.8f, slider.FillRect!.AnchorMax.X, 3);
        Assert.Equal(0.8f, slider.HandleRect!.AnchorMin.X, 3);
        Assert.Equal(TrackLeft + TrackWidth * 0.8f, slider.HandleRect.ScreenRect.Center.X, 2);
        // One entry per change, in order: the releases add nothing, and the starting 0.5 is absent
        // because the listener was added after the slider was made. Rounding removes the float
        // noise of turning pixels into a value.
        Assert.Equal([0.25f, 0.26f, 1f, 0f, 0.8f], values.Select(v => MathF.Round(v, 3)));
    }

    /// <summary>
    /// Expected is min + at * (max - min): -80 + 0.75 * 80 = -20. With whole numbers on, 0.34 * 10
    /// = 3.4 becomes 3.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, false, 0.5f, 0.5f)]
    [InlineData(0f, 10f, true, 0.34f, 3f)]
    [InlineData(-80f, 0f, false, 0.75f, -20f)]
    public void A_slider_maps_its_track_onto_its_range(float min, float max, bool whole, float at, float expected)
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui);
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;

        ui.Click(new Vector2(TrackLeft + TrackWidth * at, 128f));

        Assert.Equal(expected, slider.Value, 3);
    }

    [Fact]
    public void A_slider_that_is_not_interactable_does_not_move()
    {
        using var ui = new UiFixture();
        Slider slider = MakeSlider(ui);
        slider.Interactable = false;

        ui.Press(new Vector2(TrackLeft + TrackWidth * 0.9f, 128f));
        ui.MoveTo(new Vector2(TrackLeft, 128f));

        // 0.5 is the value MakeSlider starts with; the press would have made it 0.9 and the move
        // 0, so either one getting through fails here.
        Assert.Equal(0.5f, slider.Value);
    }

    // the joystick's area is 0..800 square; its base, 200 across, rests at the centre (400, 400)
    [Theory]
    [InlineData(JoystickMode.Fixed, 400f, 400f, 450f, 400f, 400f, 400f, 0.5f, 0f)]
    [InlineData(JoystickMode.Fixed, 100f, 100f, 100f, 100f, 400f, 400f, -0.7071f, -0.7071f)]
    [InlineData(JoystickMode.Floating, 100f, 100f, 100f, 150f, 100f, 100f, 0f, 0.5f)]
    [InlineData(JoystickMode.Floating, 100f, 100f, 400f, 100f, 100f, 100f, 1f, 0f)]
    [InlineData(JoystickMode.Dynamic, 100f, 100f, 150f, 100f, 100f, 100f, 0.5f, 0f)]
    [InlineData(JoystickMode.Dynamic, 100f, 100f, 400f, 100f, 300f, 100f, 1f, 0f)]
    public void The_joystick_base_and_axes_follow_its_mode(JoystickMode mode, float downX, float downY, float dragX, float dragY,
        float baseX, float baseY, float horizontal, float vertical)
    {
        // The base has a radius of 100, and the axes are the pointer's offset from its centre
        // divided by that, cut to length 1. Fixed, pressed at (100, 100): the offset (-300, -300)
        // becomes (-0.7071, -0.7071). Floating moves the base to the press and leaves it there.
        // Dynamic also drags it along once the pointer is beyond the radius: from 100 to 400 is
        // 300, so the base moves 200 and ends at 300.
        using var ui = new UiFixture();
        Joystick stick = MakeJoystick(ui, mode);

        ui.Press(new Vector2(downX, downY));
        ui.MoveTo(new Vector2(dragX, dragY));

        Vector2 centre = stick.Background!.ScreenRect.Center;
        Assert.Equal((baseX, baseY), (MathF.Round(centre.X, 2), MathF.Round(centre.Y, 2)));
        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(vertical, stick.Vertical, 3);
        Assert.True(stick.Background.GameObject.ActiveInHierarchy);
    }

    [Fact]
    public void Letting_go_centres_the_joystick_and_hides_a_floating_base()
    {
        using var ui = new UiFixture();
        Joystick stick = MakeJoystick(ui, JoystickMode.Floating);
        Assert.False(stick.Background!.GameObject.ActiveSelf);

        ui.Press(new Vector2(200f, 200f));
        ui.MoveTo(new Vector2(260f, 200f));
        // The handle moves by the pointer's offset from the press, 260 - 200, which is within the
        // radius of 100 and so is not cut.
        Assert.Equal(60f, stick.Handle!.AnchoredPosition.X, 3);

        ui.Release(new Vector2(260f, 200f));
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(Vector2.Zero, stick.Handle.AnchoredPosition);
        Assert.False(stick.Background.GameObject.ActiveSelf);

        // switching to fixed puts the base back where it was laid out, shown
        stick.Mode = JoystickMode.Fixed;
        Assert.True(stick.Background.GameObject.ActiveSelf);
        // The press moved the base to (200, 200), so finding 400 shows that the laid-out position
        // was kept and restored.
        Assert.Equal(400f, stick.Background.ScreenRect.Center.X, 3);
        Assert.Equal(400f, stick.Background.ScreenRect.Center.Y, 3);
    }

    /// <summary>
    /// Row one: 10 / 100 = 0.1 is inside the dead zone of 0.2, so axis and handle stay at zero. Row
    /// two: 0.3 is past it and is reported as it is, not rescaled from the zone's edge. Row three:
    /// the handle moves 0.8 * 100 * 0.5 = 40, while the axis still reads 0.8, so the handle range
    /// affects the picture and not the input.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1f, 410f, 0f, 0f)]
    [InlineData(0.2f, 1f, 430f, 0.3f, 30f)]
    [InlineData(0f, 0.5f, 480f, 0.8f, 40f)]
    public void Dead_zone_and_handle_range(float deadZone, float handleRange, float dragX, float horizontal, float handleX)
    {
        using var ui = new UiFixture();
        Joystick stick = MakeJoystick(ui, JoystickMode.Fixed);
        stick.DeadZone = deadZone;
        stick.HandleRange = handleRange;

        ui.Press(new Vector2(dragX, 400f));

        Assert.Equal(horizontal, stick.Horizontal, 3);
        Assert.Equal(handleX, stick.Handle!.AnchoredPosition.X, 2);
    }

    [Fact]
    public void A_joystick_scaled_up_reads_its_axes_against_its_bigger_base()
    {
        using var ui = new UiFixture();
        Joystick stick = MakeJoystick(ui, JoystickMode.Fixed);
        stick.RectTransform.LocalScale = new Vector3(1.5f, 1.5f, 1f);

        // area pivot at its bottom-left: the base now sits at (600, 600) with a radius of 150
        ui.Press(new Vector2(675f, 600f));

        Assert.Equal(600f, stick.Background!.ScreenRect.Center.X, 3);
        Assert.Equal(600f, stick.Background.ScreenRect.Center.Y, 3);
        // (675 - 600) / 150 = 0.5; dividing by the unscaled radius of 100 would give 0.75.
        Assert.Equal(0.5f, stick.Horizontal, 3);
    }

    private static Slider MakeSlider(UiFixture ui)
    {
        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "Slider", 0.5f, new Vector2(500f, 56f));
        UiFixture.At(slider.RectTransform, 100f, 100f, 500f, 56f);
        return slider;
    }

    /// <summary>
    /// The 200 base in an 800 square gives the radius of 100 and the centre (400, 400) that the
    /// expected numbers in the joystick tests are worked out from.
    /// </summary>
    private static Joystick MakeJoystick(UiFixture ui, JoystickMode mode)
    {
        Joystick stick = UiFactory.CreateJoystick(ui.Canvas.Transform, "Joystick", mode, new Vector2(800f, 800f), baseDiameter: 200f);
        UiFixture.At(stick.RectTransform, 0f, 0f, 800f, 800f);
        return stick;
    }
}
