/*
 * Checks that a settled UI scene steps frames without allocating on the test's thread. It fills a
 * canvas with widgets, runs some frames by hand to warm them up, then measures further frames
 * while the pointer stays down on the joystick.
 */
using System.Numerics;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class UiAllocationTests
{
    [Fact]
    public void Steady_frames_with_a_held_joystick_and_a_hovered_menu_allocate_nothing()
    {
        using var ui = new UiFixture();
        var clicks = new List<string>();
        for (int i = 0; i < 8; i++)
        {
            ui.Button("B" + i, 1000f, 100f + i * 110f, 300f, 90f, clicks);
        }

        Slider slider = UiFactory.CreateSlider(ui.Canvas.Transform, "S", 0.5f);
        UiFixture.At(slider.RectTransform, 1400f, 100f, 400f, 56f);
        TextLabel label = UiFactory.CreateText(ui.Canvas.Transform, "L", "Score <color=#FFAA00>1,234</color>");
        Joystick stick = UiFactory.CreateJoystick(ui.Canvas.Transform, "J", JoystickMode.Dynamic, new Vector2(800f, 800f), 200f);
        UiFixture.At(stick.RectTransform, 0f, 0f, 800f, 800f);
        _ = label.Runs;

        // The press lands inside the joystick's 800 by 800 area, and the pointer stays within it
        // from here on.
        ui.Press(new Vector2(300f, 300f));
        for (int i = 0; i < 30; i++)
        {
            ui.MoveTo(new Vector2(300f + i * 7f, 300f + i * 3f));
        }

        // a focused control is checked every frame for a screen over it
        ui.Events.Focus(slider);
        ui.MoveTo(new Vector2(300f, 300f));

        // The step count carries on across attempts, so the circle never jumps back to its start.
        int step = 0;
        long allocated = Allocations.Measure(() =>
        {
            // the finger circles, so the joystick's base and knob move every frame
            float a = step++ * 0.1f;
            ui.MoveTo(new Vector2(400f + 250f * MathF.Cos(a), 400f + 250f * MathF.Sin(a)));
            _ = label.Runs;
        }, repeats: 300, warmUps: 0, attempts: 3);
        // Zero bytes would mean little if the widgets were idle, so the stick must still be
        // deflected and the slider still selected.
        Assert.Equal(0L, allocated);
        Assert.NotEqual(Vector2.Zero, stick.Direction);
        Assert.Same(slider, ui.Events.Selected);
    }
}
