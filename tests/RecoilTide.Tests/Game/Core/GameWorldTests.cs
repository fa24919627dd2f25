/*
 * Runs the real scene headless and checks where the four sea tiles lie, first against the edges of
 * the camera's view at three window shapes, then while the camera travels left during a round. The
 * tiles are found by name, "Sea Tile 0" to "Sea Tile 3", so renaming them breaks these tests.
 * Frames advance through the fixture's host, and positions are read between frames.
 */
using System.Numerics;
using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;

namespace RecoilTide.Tests.Game.Core;

/// <summary>The world behind the menus: a camera, daylight, and sea reaching past the edges of any window.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class GameWorldTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(3440, 1440)]
    [InlineData(600, 800)]
    public void The_sea_covers_the_whole_view_at_the_start(int width, int height)
    {
        using var game = new GameSceneFixture();
        game.App.Engine.Screen.Width = width;
        game.App.Engine.Screen.Height = height;
        game.Step();

        Camera camera = game.App.Engine.GetSystem<RenderingSystem>().MainCamera ?? throw new InvalidOperationException("No camera.");
        Assert.Equal(WorldContent.ViewHalfHeight, camera.OrthographicSize);

        // four tiles edge to edge make one square block around the view
        float left = float.MaxValue, right = float.MinValue, bottom = float.MaxValue, top = float.MinValue;
        for (int i = 0; i < 4; i++)
        {
            SpriteRenderer tile = game.App.Engine.Find("Sea Tile " + i)!.GetComponent<SpriteRenderer>()!;
            Assert.True(tile.SortingOrder < 0);
            // The X scale is taken as the tile's whole side in world units and serves for the
            // height too, so the sums hold for square tiles whose sprite is one unit wide before
            // scaling.
            float half = tile.Transform.LossyScale.X / 2f;
            Vector3 p = tile.Transform.Position;
            left = MathF.Min(left, p.X - half);
            right = MathF.Max(right, p.X + half);
            bottom = MathF.Min(bottom, p.Y - half);
            top = MathF.Max(top, p.Y + half);
        }

        Vector2 view = camera.ViewCentre;
        Assert.True(left < view.X - camera.HalfWidth && right > view.X + camera.HalfWidth, $"sea {left}..{right} across a view {camera.HalfWidth} wide each way");
        Assert.True(bottom < view.Y - camera.OrthographicSize && top > view.Y + camera.OrthographicSize, $"sea {bottom}..{top} up a view {camera.OrthographicSize} high each way");
        Assert.Empty(game.LogSink.Errors);
    }

    [Fact]
    public void The_sea_follows_the_camera_out_of_the_first_block_and_is_laid_around_the_origin_again_when_the_round_ends()
    {
        using var game = new GameSceneFixture();
        game.Step();
        Camera camera = game.App.Engine.GetSystem<RenderingSystem>().MainCamera!;
        Transform tile0 = game.App.Engine.Find("Sea Tile 0")!.Transform;
        Vector3 home = tile0.Position;
        Assert.True(home.X > 0f && home.Y > 0f, "tile 0 starts up and to the right of the origin: " + home);

        game.GameManager.PlayButtonPressed();
        // One unit left per frame takes the camera to x = -60 while y stays 0, so this tries
        // sideways travel only.
        for (int i = 1; i <= 60; i++)
        {
            camera.Transform.Position = new Vector3(-i, 0f, -10f);
            game.Step();
        }

        Assert.True(tile0.Position.X < home.X, "the block moved left with the view: " + tile0.Position);

        game.Player.Die();
        Assert.True(game.Host.RunUntil(() => !game.Player.GameObject.ActiveSelf, 5.0), "the round did not end");
        // Compared exactly and with no further step, so the tiles must be home again by the time
        // the craft is seen inactive.
        Assert.Equal(home, tile0.Position);
    }
}
