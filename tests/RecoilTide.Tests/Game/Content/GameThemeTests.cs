/*
 * Checks that the canvases of the started game share one theme object and that its colours reach a
 * real button. The whole scene is built and stepped once before its objects are searched.
 */
using RecoilTide.Content;
using RecoilTide.Platform.UI;
using RecoilTide.Tests.Game.Core;
using RecoilTide.Tests.Platform.Core;

namespace RecoilTide.Tests.Game.Content;

[Collection(StaticStateCollection.Name)]
public sealed class GameThemeTests
{
    [Fact]
    public void The_games_canvases_carry_its_palette_so_every_screen_is_made_in_it()
    {
        using var scene = new GameSceneFixture();
        scene.Step();

        Canvas[] canvases = [.. scene.App.Engine.Objects.Select(o => o.GetComponent<Canvas>()).OfType<Canvas>()];
        // Names are sorted before comparing, so creation order doesn't matter, but a new canvas
        // must be added here.
        Assert.Equal(["InGameCanvas", "MenuCanvas", "ToastCanvas"], canvases.Select(c => c.Name).Order());
        Assert.All(canvases, c => Assert.Same(GameTheme.Theme, c.Theme));

        Button play = scene.App.Engine.Objects.Single(o => o.Name == "PlayButton").GetComponent<Button>()!;
        Assert.Equal(GameTheme.Text, UiFactory.LabelOf(play)!.Colour);
        Assert.Equal(GameTheme.Accent, GameTheme.Theme.FocusRing);
    }
}
