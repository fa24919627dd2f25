using System.Numerics;
using RecoilTide.Craft;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>The aim: the held mouse from the screen's centre in whole pixels, the joystick, then the
/// gamepad and keyboard, then a program's aim.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class CrossPlatformInputTests
{
    public static TheoryData<int, int, float, float, bool, float, float> TouchCases => new()
    {
        // screen width, height, touch x, y, held → aim x, y
        { 1920, 1080, 0f, 0f, false, 0f, 0f },
        { 1920, 1080, 960f, 540f, true, 0f, 0f },
        { 1920, 1080, 1960f, 540f, true, 1f, 0f },
        { 1920, 1080, 960f, 40f, true, 0f, -1f },
        { 1920, 1080, 1260f, 940f, true, 0.6f, 0.8f },

        // odd sizes: the centre is (960, 540), not (960.5, 540.5)
        { 1921, 1081, 960f, 541f, true, 0f, 1f },
        { 1921, 1081, 960f, 540f, true, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(TouchCases))]
    public void A_touch_aims_from_the_centre_of_the_screen_in_whole_pixels(int width, int height, float x, float y, bool held, float ax, float ay)
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Engine.Screen.Width = width;
        craft.Engine.Screen.Height = height;
        craft.Input.State.SetPointer(new Vector2(x, y), held);
        craft.Game.Step();

        Vector2 aim = CrossPlatformInput.instance!.ShootDirection();

        Assert.Equal((ax, ay), (MathF.Round(aim.X, 5), MathF.Round(aim.Y, 5)));
    }

    [Fact]
    public void A_press_that_began_on_a_button_does_not_aim()
    {
        using var craft = new CraftFixture();
        craft.Input.State.SetPointer(new Vector2(960f, 200f), true);
        craft.Game.Step();

        // the main screen's buttons lie under the pointer
        Assert.Equal(Vector2.Zero, CrossPlatformInput.instance!.ShootDirection());
    }

    [Theory]
    [InlineData(960f, 1020f, 0f, 1f)]    // over the score
    [InlineData(200f, 1000f, -0.86f, 0.52f)] // over the hit-point bar and the gun's picture
    public void In_a_round_the_display_over_the_sea_does_not_swallow_the_aim(float x, float y, float ax, float ay)
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Input.State.SetPointer(new Vector2(x, y), true);
        craft.Game.Step();

        Vector2 aim = CrossPlatformInput.instance!.ShootDirection();

        Assert.Equal((ax, ay), (MathF.Round(aim.X, 2), MathF.Round(aim.Y, 2)));
    }

    [Fact]
    public void The_joystick_shows_only_in_joystick_mode_and_at_rest_it_does_not_aim()
    {
        using var craft = new CraftFixture();
        CrossPlatformInput input = CrossPlatformInput.instance!;
        Assert.NotNull(input.joystick);

        input.touchControls = false;
        Assert.Equal(Vector2.Zero, input.ShootDirection());
        Assert.True(input.joystick!.GameObject.ActiveSelf);

        input.touchControls = true;
        Assert.Equal(Vector2.Zero, input.ShootDirection());
        Assert.False(input.joystick.GameObject.ActiveSelf);
    }

    [Theory]
    [InlineData(true, false, 1f, 0f)]   // the held mouse wins over the keys
    [InlineData(false, true, -1f, 0f)]  // keys aim while the mouse is up
    [InlineData(false, false, 0f, 1f)]  // a program's aim comes last
    public void The_keyboard_aims_when_the_main_source_rests_and_a_program_aims_last(bool touch, bool keys, float ax, float ay)
    {
        using var craft = new CraftFixture();
        CrossPlatformInput input = CrossPlatformInput.instance!;
        input.SetScriptedAim(new Vector2(0f, 3f));
        craft.Input.State.SetPointer(new Vector2(1960f, 540f), touch);
        craft.Input.State.KeyboardAim = keys ? new Vector2(-1f, 0f) : Vector2.Zero;
        craft.Game.Step();

        Assert.Equal(new Vector2(ax, ay), input.ShootDirection());
    }

    [Fact]
    public void A_second_input_component_removes_its_own_object_quietly()
    {
        using var craft = new CraftFixture();
        CrossPlatformInput first = CrossPlatformInput.instance!;
        var extra = craft.Engine.CreateObject("Second input");
        extra.AddComponent<CrossPlatformInput>();
        craft.Game.Step();

        Assert.Same(first, CrossPlatformInput.instance);
        Assert.True(extra.IsDestroyed);
        Assert.Empty(craft.Game.LogSink.Errors);
    }
}
