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
        SpriteRenderer sea = game.App.Engine.Find("Sea")!.GetComponent<SpriteRenderer>()!;
        float seaHalf = sea.Transform.LossyScale.X / 2f;
        Assert.True(seaHalf > camera.HalfWidth && seaHalf > camera.OrthographicSize, $"sea half {seaHalf} < view {camera.HalfWidth}x{camera.OrthographicSize}");
        Assert.True(sea.SortingOrder < 0);
        Assert.Empty(game.LogSink.Errors);
    }
}
