/*
 * Feeds hand-built keyboard and gamepad states to InputLayer and compares the buttons or aim it
 * returns, with no window or device involved. ReadButtons gives the interface's buttons and
 * ReadAim a direction, both from the same states. The first tests pass no bindings; the later ones
 * change a ControlBindings by proposing a change and applying it, then hand it to the same
 * methods. Button results are compared as whole flag values, so an extra button fails a test just
 * as a missing one does.
 */
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using RecoilTide.Desktop.Input;
using RecoilTide.Platform.Input;

namespace RecoilTide.Tests.Host;

/// <summary>How the window's keyboard and gamepad turn into the interface's buttons.</summary>
public sealed class DeviceMappingTests
{
    /// <summary>
    /// Positive y is up, and only the axis with the larger magnitude counts. In the last row 0.7
    /// beats 0.69, so the result is Right alone and not Right with Down. A push of 0.4 gives
    /// nothing and one of 0.7 does, so the threshold lies between them. Stick directions also carry
    /// FromGamepad.
    /// </summary>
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

    /// <summary>
    /// Modifiers decide two of these rows: Shift turns Tab from Next into Previous, and Alt keeps
    /// Enter from submitting.
    /// </summary>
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

    /// <summary>
    /// These buttons come without the FromGamepad flag, unlike the directions of the stick and the
    /// D-pad.
    /// </summary>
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

    [Fact]
    public void A_page_key_or_shoulder_the_player_gave_to_an_action_turns_no_page()
    {
        ControlBindings b = ControlBindings.Defaults();
        b.Apply(b.Propose(InputAction.Confirm, BindingSlot.SecondKey, InputKey.PageDown));
        b.Apply(b.Propose(InputAction.Confirm, PadButton.LeftShoulder));
        // PageDown now belongs to Confirm, so it must give Submit alone; PageNext alongside it
        // would both confirm and turn the page.
        Assert.Equal(InputButtons.Submit, InputLayer.ReadButtons(new KeyboardState(Keys.PageDown), default, bindings: b));
        // PageUp was given to no action and still turns the page, so a key is taken from paging
        // one by one. The shoulders below follow the same rule.
        Assert.Equal(InputButtons.PagePrevious, InputLayer.ReadButtons(new KeyboardState(Keys.PageUp), default, bindings: b));
        Assert.Equal(InputButtons.Submit, InputLayer.ReadButtons(default, new GamePadState(default, default, new GamePadButtons(Buttons.LeftShoulder), default), bindings: b));
        Assert.Equal(InputButtons.PageNext, InputLayer.ReadButtons(default, new GamePadState(default, default, new GamePadButtons(Buttons.RightShoulder), default), bindings: b));
    }

    [Fact]
    public void The_game_s_own_pad_buttons_walk_confirm_and_pause_as_before()
    {
        // The four states are up, down, left and right in that order, so only up is held.
        var dpad = new GamePadState(default, default, default, new GamePadDPad(ButtonState.Pressed, ButtonState.Released, ButtonState.Released, ButtonState.Released));
        Assert.Equal(InputButtons.Up | InputButtons.FromGamepad, InputLayer.ReadButtons(default, dpad));
        Assert.Equal(InputButtons.Submit, InputLayer.ReadButtons(default, new GamePadState(default, default, new GamePadButtons(Buttons.A), default)));
        Assert.Equal(InputButtons.Cancel, InputLayer.ReadButtons(default, new GamePadState(default, default, new GamePadButtons(Buttons.Start), default)));
        Assert.Equal(System.Numerics.Vector2.Zero, InputLayer.ReadAim(default, dpad)); // the D-pad does not aim unless bound to
    }

    [Fact]
    public void Every_bindable_key_is_the_window_library_s_key_of_the_same_name_and_code()
    {
        foreach (InputKey key in Enum.GetValues<InputKey>())
        {
            // The key is looked up by name first and its number is compared afterwards, so a plain
            // cast between the two enums gives the key of the same name only while both checks
            // hold.
            Assert.True(Enum.TryParse(key.ToString(), out Keys same), key + " has no key of its name");
            Assert.Equal((int)same, (int)key);
        }

        foreach (PadButton button in ControlBindings.PadButtons)
        {
            // Only the names are compared here, so the numbers of the two button enums may differ
            // as long as ToButtons translates between them.
            Assert.Equal(button.ToString(), InputLayer.ToButtons(button).ToString());
        }
    }

    [Fact]
    public void Rebound_keys_press_their_new_buttons_and_aim_and_the_old_ones_nothing()
    {
        ControlBindings b = ControlBindings.Defaults();
        b.Apply(b.Propose(InputAction.Pause, BindingSlot.SecondKey, InputKey.Q));
        b.Apply(b.Propose(InputAction.Confirm, BindingSlot.SecondKey, InputKey.E));
        b.Apply(b.Propose(InputAction.AimUp, BindingSlot.FirstKey, InputKey.I));
        b.Apply(b.Propose(InputAction.AimLeft, PadButton.X));

        Assert.Equal(InputButtons.Cancel, InputLayer.ReadButtons(new KeyboardState(Keys.Q), default, bindings: b));
        Assert.Equal(InputButtons.None, InputLayer.ReadButtons(new KeyboardState(Keys.P), default, bindings: b));
        Assert.Equal(InputButtons.Submit, InputLayer.ReadButtons(new KeyboardState(Keys.E), default, bindings: b));
        Assert.Equal(InputButtons.None, InputLayer.ReadButtons(new KeyboardState(Keys.Space), default, bindings: b));
        Assert.Equal(InputButtons.Cancel, InputLayer.ReadButtons(new KeyboardState(Keys.Escape), default, bindings: b)); // always

        // Aim has positive y for up and negative x for left, and a single held key or button gives
        // a full-length direction.
        Assert.Equal(new System.Numerics.Vector2(0f, 1f), InputLayer.ReadAim(new KeyboardState(Keys.I), default, bindings: b));
        Assert.Equal(System.Numerics.Vector2.Zero, InputLayer.ReadAim(new KeyboardState(Keys.W), default, bindings: b));
        var pad = new GamePadState(default, default, new GamePadButtons(Buttons.X), default);
        Assert.Equal(new System.Numerics.Vector2(-1f, 0f), InputLayer.ReadAim(default, pad, bindings: b));
        Assert.Equal(InputButtons.None, InputLayer.ReadButtons(default, pad, bindings: b)); // an aim is no menu press
    }

    [Theory]
    [InlineData(Keys.Q, InputButtons.None)] // bound to the pause, but a letter: it types
    [InlineData(Keys.OemComma, InputButtons.None)]
    [InlineData(Keys.F5, InputButtons.Submit)] // bound to the confirm, and types nothing
    [InlineData(Keys.Escape, InputButtons.Cancel)]
    [InlineData(Keys.Enter, InputButtons.Submit)]
    public void While_a_text_field_has_the_keys_a_rebound_key_that_types_presses_nothing(Keys key, InputButtons expected)
    {
        ControlBindings b = ControlBindings.Defaults();
        b.Apply(b.Propose(InputAction.Pause, BindingSlot.SecondKey, InputKey.Q));
        b.Apply(b.Propose(InputAction.Confirm, BindingSlot.SecondKey, InputKey.F5));
        // The comma is bound to MenuDown, so the None in its row comes from the typing rule and
        // not from a missing binding.
        b.Apply(b.Propose(InputAction.MenuDown, BindingSlot.SecondKey, InputKey.OemComma));
        Assert.Equal(expected, InputLayer.ReadButtons(new KeyboardState(key), default, typing: true, bindings: b));
        // AimUp keeps its default key here, unlike in the rebinding test, so the zero aim is due
        // to typing.
        Assert.Equal(System.Numerics.Vector2.Zero, InputLayer.ReadAim(new KeyboardState(Keys.W), default, typing: true, bindings: b));
    }
}
