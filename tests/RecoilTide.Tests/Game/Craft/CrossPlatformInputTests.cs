using System.Numerics;
using RecoilTide.Craft;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Game.Craft;

/// <summary>The aim: the held mouse from the craft's pixel on the screen, the joystick, then the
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
    public void A_touch_aims_from_the_craft_at_the_start_of_a_round_the_centre_of_the_screen_in_whole_pixels(int width, int height, float x, float y, bool held, float ax, float ay)
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Engine.Screen.Width = width;
        craft.Engine.Screen.Height = height;
        craft.Input.State.SetPointer(new Vector2(x, y), held);
        craft.Game.Step();

        // the craft right under the camera, as a round starts
        Vector2 view = craft.Engine.GetSystem<RenderingSystem>().MainCamera!.ViewCentre;
        craft.Player.Transform.Position = new Vector3(view.X, view.Y, 0f);

        Vector2 aim = CrossPlatformInput.instance!.ShootDirection();

        Assert.Equal((ax, ay), (MathF.Round(aim.X, 5), MathF.Round(aim.Y, 5)));
    }

    public static TheoryData<float, float, float, float, float, float> TrailingCases => new()
    {
        // the craft's world position and the camera's, the pointer's offset in pixels from the craft's (y up) → aim x, y
        { 2f, 0f, 0f, 0f, -40f, 0f },     // just left of the craft, right of the centre: aims left
        { 0f, 0f, 2f, 0f, 40f, 0f },      // the camera ran ahead: the craft sits left of the centre
        { 0f, 2f, 0f, 0f, 0f, -40f },     // below the craft, above the centre: aims down
        { 2f, -1.5f, 0.5f, 0.5f, -30f, 40f }, // the camera trails on both axes
    };

    [Theory]
    [MemberData(nameof(TrailingCases))]
    public void While_the_camera_trails_a_touch_aims_from_where_the_craft_is_drawn(float craftX, float craftY, float cameraX, float cameraY, float dx, float dy)
    {
        using var craft = new CraftFixture();
        craft.StartRound();
        craft.Engine.Screen.Width = 1920;
        craft.Engine.Screen.Height = 1080;
        Camera camera = craft.Engine.GetSystem<RenderingSystem>().MainCamera!;
        craft.Player.Transform.Position = new Vector3(craftX, craftY, 0f);
        camera.Transform.Position = new Vector3(cameraX, cameraY, camera.Transform.Position.Z);

        // the craft's pixel as the camera draws it, turned to the pointer's y-up pixels
        Vector2 drawn = camera.WorldToScreen(craft.Player.Transform.Position);
        var pointer = new Vector2(MathF.Floor(drawn.X) + dx, MathF.Floor(1080f - drawn.Y) + dy);
        craft.Input.State.SetPointer(pointer, true);

        // latched as at the start of a frame, with the craft and camera left where they were put
        craft.Input.OnFrameStart();

        Vector2 aim = CrossPlatformInput.instance!.ShootDirection();

        Vector2 expected = Vector2.Normalize(new Vector2(dx, dy));
        Assert.Equal((MathF.Round(expected.X, 4), MathF.Round(expected.Y, 4)), (MathF.Round(aim.X, 4), MathF.Round(aim.Y, 4)));

        // the way it would point from the screen's centre is the wrong one here
        Vector2 fromCentre = Vector2.Normalize(pointer - new Vector2(960f, 540f));
        Assert.True(Vector2.Dot(expected, fromCentre) < 0f, "the case does not tell the two apart: " + fromCentre);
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

        // from the craft's pixel as drawn, wherever the round's first step has put it and the camera
        Camera camera = craft.Engine.GetSystem<RenderingSystem>().MainCamera!;
        Vector2 drawn = camera.WorldToScreen(craft.Player.Transform.Position);
        var origin = new Vector2(MathF.Floor(drawn.X), MathF.Floor(craft.Engine.Screen.Height - drawn.Y));
        Vector2 expected = Vector2.Normalize(new Vector2(x, y) - origin);
        Assert.Equal((MathF.Round(expected.X, 4), MathF.Round(expected.Y, 4)), (MathF.Round(aim.X, 4), MathF.Round(aim.Y, 4)));
        Assert.True(Vector2.Dot(aim, new Vector2(ax, ay)) > 0.99f, "not the way the case points: " + aim);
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
        craft.Input.State.DirectionKeys = keys ? new Vector2(-1f, 0f) : Vector2.Zero;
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
