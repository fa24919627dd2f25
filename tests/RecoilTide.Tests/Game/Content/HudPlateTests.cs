using RecoilTide.Content;
using RecoilTide.Platform;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;
using RecoilTide.Tests.Game.Core;

namespace RecoilTide.Tests.Game.Content;

/// <summary>
/// The in-round display's backs are drawn over the sea, which the world's light darkens at night. Their
/// own look must not follow that light: nearly the same colour at noon and at night, and a rim that stands
/// out from the sea at both.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class HudPlateTests
{
    [Theory]
    [InlineData("CraftStatus", "HitPointsBack")]
    [InlineData("ShieldBar", "ShieldBack")]
    [InlineData("EffectSlots", "Slot 1")]
    [InlineData("EffectSlots", "Slot 3")]
    public void A_display_back_looks_the_same_by_day_and_night_and_its_rim_stands_out_from_the_night_sea(string group, string name)
    {
        using var scene = new GameSceneFixture();
        scene.Step();
        Engine engine = scene.App.Engine;
        Image back = engine.Objects.Single(o => o.Name == name && o.Transform.Parent?.GameObject.Name == group).GetComponent<Image>()!;
        Image rim = back.Transform.Find("Rim")!.GameObject.GetComponent<Image>()!;
        DayNightCycle cycle = engine.FindComponent<DayNightCycle>()!;

        Colour day = GameScene.SeaColour;
        Colour night = Lit(GameScene.SeaColour, cycle.nightIntensity);

        // the back itself: what the darkening sea changes of it is slight
        float change = Luminance(Over(back.Colour, day)) - Luminance(Over(back.Colour, night));
        Assert.True(change < 0.025f, name + " changes by " + change + " from noon to night");

        // the rim: a clear edge against the sea, noon and night
        Assert.True(rim.OutlineWidth > 0f, name + "'s rim is no outline");
        foreach (Colour sea in new[] { day, night })
        {
            float contrast = Luminance(Over(rim.Colour, Over(back.Colour, sea))) - Luminance(sea);
            Assert.True(contrast > 0.15f, name + "'s rim against the sea " + sea + ": " + contrast);
        }
    }

    private static Colour Lit(Colour c, float light) => new(c.R * light, c.G * light, c.B * light, 1f);

    private static Colour Over(Colour top, Colour under) => new(
        top.R * top.A + under.R * (1f - top.A),
        top.G * top.A + under.G * (1f - top.A),
        top.B * top.A + under.B * (1f - top.A),
        1f);

    private static float Luminance(Colour c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;
}
