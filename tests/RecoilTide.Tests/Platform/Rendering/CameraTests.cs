/*
 * Checks how Camera maps world points to screen pixels and back, how it treats an unusable size,
 * and how RenderingSystem picks the main camera. The tests build their own TestScene, set the
 * screen size where it matters, get a camera from MakeCamera and compare results. WorldToScreen
 * and ScreenToWorld are tested against hand-computed points first and then against each other,
 * since a round trip alone would also pass if both were wrong in the same way. Pixel comparisons
 * go through AssertClose, which allows for float rounding.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Platform.Rendering;

public sealed class CameraTests
{
    /// <summary>
    /// The shapes cover wide and tall windows and an extreme 3 by 1 one. In the tall 800 by 1200
    /// case the half width is 8 × 800 / 1200 = 5.33, less than the half height of 8, so code that
    /// swapped the two would fail here.
    /// </summary>
    public static TheoryData<int, int, float, float, float> Views => new()
    {
        // width, height, orthographic size, camera x, camera y
        { 1920, 1080, 5f, 0f, 0f },
        { 1280, 720, 5f, 3.5f, -2f },
        { 800, 1200, 8f, -10f, 4f },
        { 640, 480, 2.5f, 100f, 100f },
        { 3, 1, 0.5f, 0f, 0f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void World_to_screen_and_back_agree_and_the_view_keeps_its_world_height(int width, int height, float size, float camX, float camY)
    {
        using var scene = new TestScene();
        scene.Engine.Screen.Width = width;
        scene.Engine.Screen.Height = height;
        Camera camera = MakeCamera(scene, new Vector3(camX, camY, -10f), size);

        // the camera's own point is the centre of the screen
        AssertClose(new Vector2(width / 2f, height / 2f), camera.WorldToScreen(new Vector3(camX, camY, 0f)));

        // the top edge is size units above the camera, whatever the window; the sides follow the aspect
        AssertClose(new Vector2(width / 2f, 0f), camera.WorldToScreen(new Vector3(camX, camY + size, 0f)));
        // The opposite corner checks both axes at once. At 1920 by 1080 and size 5 the half width
        // is 5 × 1920 / 1080 = 8.89 units, and a point that far right and 5 down must land on
        // pixel (1920, 1080).
        AssertClose(new Vector2(width, height), camera.WorldToScreen(new Vector3(camX + size * width / height, camY - size, 0f)));
        Assert.Equal(size * width / height, camera.HalfWidth, 4);

        // An off-centre point with different offsets on the two axes shows up a lost sign or a
        // swapped axis. At 1280 by 720 and size 5 a unit is 72 pixels, so it lands at (640 + 90,
        // 360 + 54) = (730, 414).
        var world = new Vector3(camX + 1.25f, camY - 0.75f, 0f);
        Vector3 back = camera.ScreenToWorld(camera.WorldToScreen(world));
        Assert.Equal(world.X, back.X, 3);
        Assert.Equal(world.Y, back.Y, 3);
        // The point comes back on the plane z = 0, not at the camera's own depth of -10.
        Assert.Equal(0f, back.Z);
    }

    [Fact]
    public void Screen_y_grows_downwards_and_the_depth_of_a_point_does_not_move_it()
    {
        using var scene = new TestScene();
        Camera camera = MakeCamera(scene, new Vector3(0f, 0f, -10f), 5f);
        Vector2 above = camera.WorldToScreen(new Vector3(0f, 1f, 0f));
        Vector2 aboveDeeper = camera.WorldToScreen(new Vector3(0f, 1f, 9f));
        Assert.True(above.Y < scene.Engine.Screen.Height / 2f, "a point above the camera shows above the centre: " + above);
        // Exact equality holds only if depth takes no part in the projection.
        Assert.Equal(above, aboveDeeper);
    }

    [Fact]
    public void A_window_with_no_pixels_still_gives_finite_points()
    {
        using var scene = new TestScene();
        scene.Engine.Screen.Width = 0;
        scene.Engine.Screen.Height = 0;
        Camera camera = MakeCamera(scene, Vector3.Zero, 5f);
        Vector3 world = camera.ScreenToWorld(new Vector2(10f, 10f));
        Vector2 screen = camera.WorldToScreen(new Vector3(1f, 1f, 0f));
        // A scale taken from zero pixels could turn a division into infinity or NaN, which would
        // then spread into everything placed with it.
        Assert.True(float.IsFinite(world.X) && float.IsFinite(world.Y) && float.IsFinite(screen.X) && float.IsFinite(screen.Y), world + " " + screen);

        // the window's view of a minimised window draws where the camera says, with a finite scale
        var view = RecoilTide.Desktop.Rendering.WorldView.Of(camera, 0, 0);
        Assert.Equal(camera.PixelsPerUnit, view.PixelsPerUnit);
        Assert.Equal(screen.X, view.ToScreen(1f, 1f).X);
        Assert.Equal(screen.Y, view.ToScreen(1f, 1f).Y);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-2f)]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    public void A_size_that_is_not_positive_and_finite_is_refused_and_logged(float size)
    {
        using var scene = new TestScene();
        Camera camera = MakeCamera(scene, Vector3.Zero, 4f);
        camera.OrthographicSize = size;
        // The refused value leaves the last good one, the 4 set through MakeCamera, in place.
        Assert.Equal(4f, camera.OrthographicSize);
        Assert.Contains(scene.LogSink.Errors, l => l.StartsWith("Camera/OrthographicSize: ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_first_live_camera_is_the_main_one()
    {
        using var scene = new TestScene();
        Camera first = MakeCamera(scene, Vector3.Zero, 5f);
        Camera second = MakeCamera(scene, Vector3.Zero, 6f);
        RenderingSystem system = scene.Engine.GetSystem<RenderingSystem>();
        Assert.Same(first, system.MainCamera);
        // The two cameras leave by different routes, one by its object going inactive and one by
        // its component being disabled, and MainCamera must notice both without a frame in
        // between.
        first.GameObject.SetActive(false);
        Assert.Same(second, system.MainCamera);
        second.Enabled = false;
        Assert.Null(system.MainCamera);
    }

    /// <summary>
    /// Internal so that other test classes in the assembly can make a camera the same way. The size
    /// goes through the checked setter, so a refused one would leave the camera's default.
    /// </summary>
    internal static Camera MakeCamera(TestScene scene, Vector3 position, float size)
    {
        GameObject obj = scene.Create("Camera");
        obj.Transform.Position = position;
        var camera = obj.AddComponent<Camera>();
        camera.OrthographicSize = size;
        return camera;
    }

    /// <summary>
    /// A hundredth of a pixel absorbs float rounding at positions such as 100 units out, yet is far
    /// below anything visible.
    /// </summary>
    private static void AssertClose(Vector2 expected, Vector2 actual)
    {
        Assert.True(Vector2.Distance(expected, actual) < 1e-2f, "expected " + expected + ", got " + actual);
    }
}
