using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using RecoilTide.Desktop.Input;
using RecoilTide.Platform.Input;

namespace RecoilTide.Tests.Host;

/// <summary>How the window's keyboard and gamepad turn into the interface's buttons.</summary>
public sealed class DeviceMappingTests
{
    [Theory]
    [InlineData(0f, 0f, InputButtons.None)]
    [InlineData(0f, 0.4f, InputButtons.None)] // a resting thumb is not a press
    [InlineData(0f, 0.9f, InputButtons.Up | InputButtons.FromGamepad)]
    [InlineData(0f, -0.9f, InputButtons.Down | InputButtons.FromGamepad)]
    [InlineData(-0.8f, 0.3f, InputButtons.Left | InputButtons.FromGamepad)]
    [InlineData(0.7f, -0.69f, InputButtons.Right | InputButtons.FromGamepad)]
    public void The_left_stick_walks_the_menus_along_its_stronger_axis(float x, float y, InputButtons expected)
    {
        var pad = new GamePadState(new GamePadThumbSticks(new Vector2(x, y), Vector2.Zero), default, default, default);
        Assert.Equal(expected, InputLayer.ReadButtons(default, pad));
    }

    [Theory]
    [InlineData(new[] { Keys.Escape }, InputButtons.Cancel)]
    [InlineData(new[] { Keys.P }, InputButtons.Cancel)]
    [InlineData(new[] { Keys.Tab }, InputButtons.Next)]
    [InlineData(new[] { Keys.LeftShift, Keys.Tab }, InputButtons.Previous)]
    [InlineData(new[] { Keys.Enter }, InputButtons.Submit)]
    [InlineData(new[] { Keys.LeftAlt, Keys.Enter }, InputButtons.None)] // the window's fullscreen switch
    [InlineData(new[] { Keys.PageUp }, InputButtons.PagePrevious)]
    [InlineData(new[] { Keys.PageDown }, InputButtons.PageNext)]
    public void Keys_map_to_the_interface_buttons(Keys[] held, InputButtons expected)
    {
        Assert.Equal(expected, InputLayer.ReadButtons(new KeyboardState(held), default));
    }

    [Theory]
    [InlineData(Buttons.LeftShoulder, InputButtons.PagePrevious)]
    [InlineData(Buttons.RightShoulder, InputButtons.PageNext)]
    [InlineData(Buttons.Start, InputButtons.Cancel)]
    [InlineData(Buttons.A, InputButtons.Submit)]
    public void Gamepad_buttons_map_to_the_interface_buttons(Buttons button, InputButtons expected)
    {
        var pad = new GamePadState(default, default, new GamePadButtons(button), default);
        Assert.Equal(expected, InputLayer.ReadButtons(default, pad));
    }
}
