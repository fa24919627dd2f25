/*
 * Drives the input system the way a host would: a test writes raw device values into input.State,
 * steps the scene, and reads back what that frame sees. The step is what carries a write over, so
 * an assertion made before it still sees the earlier frame. Covered are the pointer as a touch,
 * button presses as edges, and the aim taken from stick or keys.
 */
using System.Numerics;
using RecoilTide.Platform.Input;

namespace RecoilTide.Tests.Platform.Input;

public sealed class InputSystemTests
{
    [Fact]
    public void The_held_left_button_is_the_first_touch_at_the_pointer()
    {
        using var scene = new TestScene();
        InputSystem input = scene.Engine.GetSystem<InputSystem>();

        input.State.SetPointer(new Vector2(300f, 200f), down: false);
        scene.Step();
        Assert.Equal(0, input.TouchCount);
        // With the button up there is no touch at all, so even index 0 is out of range; the
        // pointer's position alone does not make one.
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(0));

        input.State.SetPointer(new Vector2(310f, 220f), down: true);
        scene.Step();
        Assert.Equal(1, input.TouchCount);
        Assert.Equal(new Touch(0, new Vector2(310f, 220f)), input.GetTouch(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => input.GetTouch(1));

        // the frame reads what was latched at its start, not later writes
        input.State.SetPointer(new Vector2(999f, 999f), down: false);
        Assert.Equal(1, input.TouchCount);
        Assert.Equal((1920, 1080), (input.ScreenWidth, input.ScreenHeight));
    }

    [Fact]
    public void A_button_is_pressed_on_the_frame_it_goes_down_only()
    {
        using var scene = new TestScene();
        InputSystem input = scene.Engine.GetSystem<InputSystem>();

        input.State.Held = InputButtons.Cancel;
        scene.Step();
        Assert.True(input.WasPressed(InputButtons.Cancel));

        input.State.Held = InputButtons.Cancel | InputButtons.Submit;
        scene.Step();
        // Pressed holds what is down now and was not on the frame before: Cancel and Submit, less
        // the Cancel already held, leaves Submit.
        Assert.Equal(InputButtons.Submit, input.Pressed);

        // Held is not written again, so it keeps both buttons while Pressed runs empty.
        scene.Step();
        Assert.Equal(InputButtons.None, input.Pressed);
        Assert.Equal(InputButtons.Cancel | InputButtons.Submit, input.Held);
    }

    [Theory]
    [InlineData(0.15f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.6f, 0f, 0f, 0f, 0.5f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 0f, 0f, 0.7071f, 0.7071f, 0f, 0f)]
    [InlineData(0f, 0f, 1f, 1f, 0.7071f, 0.7071f, 0.7071f, 0.7071f)]
    [InlineData(0f, -1f, -1f, 0f, 0f, -1f, -1f, 0f)]
    public void The_gamepad_stick_then_the_keyboard_aim(float padX, float padY, float keyX, float keyY,
        float aimX, float aimY, float keyboardX, float keyboardY)
    {
        using var scene = new TestScene();
        InputSystem input = scene.Engine.GetSystem<InputSystem>();
        // A slight push of 0.15 reads as zero and 0.6 as 0.5, so the stick is not passed on raw. A
        // full diagonal (1, 1) is brought to length one, 0.7071 on each axis, for stick and keys
        // alike. The keys supply the aim in the rows where the stick rests at zero.
        input.State.RightStick = new Vector2(padX, padY);
        input.State.DirectionKeys = new Vector2(keyX, keyY);

        scene.Step();

        Assert.Equal(aimX, input.StickOrKeys.X, 3);
        Assert.Equal(aimY, input.StickOrKeys.Y, 3);
        Assert.Equal(keyboardX, input.DirectionKeys.X, 3);
        Assert.Equal(keyboardY, input.DirectionKeys.Y, 3);
    }
}
