/*
 * Checks that a pop on a text label shows its peak scale and flash colour at once, and that a
 * little over a second later the label is back at scale 1 in its own colour, whether the pop ran
 * undisturbed, was restarted after 0.1 s or had its object switched off and on.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Tests.Platform.UI;

namespace RecoilTide.Tests.Game.Presentation;

public sealed class TextPopTests : IDisposable
{
    private static readonly Colour Rest = new(0.2f, 0.4f, 0.6f);
    private readonly UiFixture ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData("one pop")]
    [InlineData("a pop during a pop")] // the second must not take the flash for the label's own colour
    [InlineData("disabled mid-pop")]
    public void A_pop_swells_and_flashes_then_leaves_the_label_as_it_was(string how)
    {
        TextLabel label = UiFactory.CreateText(ui.Canvas.Transform, "Score", "10");
        label.Colour = Rest;
        TextPop pop = label.GameObject.AddComponent<TextPop>();
        ui.Scene.Step();

        pop.Pop();
        (float, Colour) atTop = (label.Transform.LocalScale.X, label.Colour);
        ui.Scene.RunFor(0.1);
        if (how == "a pop during a pop")
        {
            pop.Pop();
        }
        else if (how == "disabled mid-pop")
        {
            label.GameObject.SetActive(false);
            label.GameObject.SetActive(true);
        }

        ui.Scene.RunFor(1.0);

        // Read in the same frame as Pop, before any scene time passed, so both values must match
        // exactly.
        Assert.Equal((pop.peakScale, pop.flashColour), atTop);
        Assert.Equal((1f, Rest, false), (label.Transform.LocalScale.X, label.Colour, pop.IsPopping));
    }
}
