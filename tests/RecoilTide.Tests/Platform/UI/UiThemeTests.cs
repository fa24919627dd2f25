/*
 * Checks where factory-made widgets get their colours and sizes. One test builds the same widgets
 * under a canvas that inherits a theme and under one that has none, and compares them with the
 * theme expected for each parent. The other passes explicit values, which must win over the theme.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class UiThemeTests
{
    /// <summary>
    /// Values not listed here keep those of the default theme.
    /// </summary>
    private static readonly UiTheme Warm = UiTheme.Default with
    {
        Panel = new Colour(0.4f, 0.2f, 0.1f),
        Primary = new Colour(0.9f, 0.5f, 0.1f),
        Text = new Colour(1f, 0.95f, 0.8f),
        Track = new Colour(0.2f, 0.1f, 0f),
        Accent = new Colour(1f, 0.8f, 0f),
        ButtonRadius = 5f,
        PanelRadius = 7f,
        ButtonTextSize = 41f,
        BodyTextSize = 23f,
    };

    [Fact]
    public void Widgets_take_the_theme_of_the_nearest_canvas_that_names_one_and_the_default_elsewhere()
    {
        using var scene = new TestScene();
        Canvas themed = UiFactory.CreateCanvas(scene.Engine, "Themed", theme: Warm);
        RectTransform group = UiFactory.CreateGroup(themed.Transform, "Group");
        // This canvas names no theme, so the lookup must carry on past it, through the group, to
        // the themed canvas.
        Canvas nested = UiFactory.CreateCanvas(scene.Engine, "Nested", parent: group.Transform);
        Canvas plain = UiFactory.CreateCanvas(scene.Engine, "Plain");

        // The lookup must return the theme object itself; an equal copy would fail.
        Assert.Same(Warm, UiTheme.Of(group.Transform));
        Assert.Same(Warm, UiTheme.Of(nested.Transform));
        Assert.Same(UiTheme.Default, UiTheme.Of(plain.Transform));
        Assert.Same(UiTheme.Default, UiTheme.Of(scene.Create("loose").Transform));

        // No theme is passed to the factories below, so each widget has to find its own through
        // its parent.
        foreach ((Transform parent, UiTheme theme) in new[] { (nested.Transform, Warm), (plain.Transform, UiTheme.Default) })
        {
            Image panel = UiFactory.CreatePanel(parent, "Panel", new Vector2(100f, 100f));
            Assert.Equal((theme.Panel, theme.PanelRadius), (panel.Colour, panel.CornerRadius));

            Button button = UiFactory.CreateButton(parent, "Button", "Go");
            var background = (Image)button.TargetGraphic!;
            TextLabel label = UiFactory.LabelOf(button)!;
            Assert.Equal((theme.Primary, theme.ButtonRadius), (background.Colour, background.CornerRadius));
            Assert.Equal((theme.Text, theme.ButtonTextSize), (label.Colour, label.FontSize));

            TextLabel body = UiFactory.CreateText(parent, "Body", "words");
            Assert.Equal(theme.BodyTextSize, body.FontSize);

            Slider slider = UiFactory.CreateSlider(parent, "Slider", 0.5f);
            Assert.Equal(theme.Track, slider.Track!.GameObject.GetComponent<Image>()!.Colour);
            Assert.Equal(theme.Accent, slider.FillRect!.GameObject.GetComponent<Image>()!.Colour);
        }
    }

    [Fact]
    public void A_colour_or_size_given_to_the_factory_wins_over_the_theme()
    {
        using var scene = new TestScene();
        Canvas canvas = UiFactory.CreateCanvas(scene.Engine, "Themed", theme: Warm);
        // Without the colour argument the background would be the theme's Primary, and without the
        // 90 the text below would take the BodyTextSize of 23.
        Button button = UiFactory.CreateButton(canvas.Transform, "Button", "Go", colour: Colour.Red);
        TextLabel text = UiFactory.CreateText(canvas.Transform, "Text", "big", 90f, colour: Colour.Green);

        Assert.Equal(Colour.Red, ((Image)button.TargetGraphic!).Colour);
        Assert.Equal((90f, Colour.Green), (text.FontSize, text.Colour));
    }
}
