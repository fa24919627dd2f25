/*
 * Checks how anchors, pivot, size, scale and the canvas's own scale combine into a rectangle. Each
 * test makes its own fixture, places a widget and reads the computed rectangle or scale straight
 * back, without stepping a frame. The main theory passes a layout name to Build and compares the
 * widget's ScreenRect, in window pixels with y rising from the bottom edge. The other tests cover
 * moving, resizing, canvas scale, safe area and image aspect. At 1920 by 1080 one canvas unit is
 * one pixel, so those rows can be worked out without scaling.
 */
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Rendering;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Platform.UI;

public sealed class RectTransformTests
{
    /// <summary>
    /// Each row holds the layout name, the window size, then the expected x, y, width and height in
    /// pixels. At 1280 by 720 the scale is 2/3, so the centred 200 becomes 133.333 and x is 640 -
    /// 66.667 = 573.333. At 2560 by 1080 it is sqrt(1.3333 * 1) = 1.1547, so the corner widget is
    /// 346.410 wide and x is 2560 - 23.094 - 346.410 = 2190.496.
    /// </summary>
    public static TheoryData<string, int, int, float, float, float, float> Layouts => new()
    {
        // centred, pivot centred: the middle of the screen, scaled with the window
        { "centre", 1920, 1080, 860f, 490f, 200f, 100f },
        { "centre", 1280, 720, 573.333f, 326.667f, 133.333f, 66.667f },
        { "centre", 3840, 2160, 1720f, 980f, 400f, 200f },

        // top-right corner, 20 units in: stays in the corner on a wide window, scaled by the width/height blend
        { "top-right", 1920, 1080, 1600f, 980f, 300f, 80f },
        { "top-right", 2560, 1080, 2190.496f, 964.530f, 346.410f, 92.376f },

        // stretched with an inset: covers the window whatever its size
        { "stretch", 1920, 1080, 10f, 10f, 1900f, 1060f },
        { "stretch", 1280, 720, 6.667f, 6.667f, 1266.667f, 706.667f },

        // a child at the bottom-left of a parent scaled by half about its centre
        { "scaled-parent", 1920, 1080, 860f, 440f, 50f, 50f },

        // scale 2 about a bottom-left pivot grows up and right only
        { "scaled-about-pivot", 1920, 1080, 100f, 50f, 400f, 200f },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Anchors_pivot_and_scale_give_the_screen_rectangle(string layout, int width, int height, float x, float y, float w, float h)
    {
        using var ui = new UiFixture(width, height);
        RectTransform rect = Build(ui, layout);

        Rect r = rect.ScreenRect;
        Assert.Equal((x, y, w, h), (Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height)));
    }

    /// <summary>
    /// The position is an offset from the anchor point to the pivot, in canvas units with y up.
    /// Here x is 960 - 300 - 100 = 560 and y is 540 + 40 - 50 = 530, the last term being half the
    /// widget's size.
    /// </summary>
    [Fact]
    public void Anchored_position_is_the_local_position_so_a_tween_of_either_moves_the_widget()
    {
        using var ui = new UiFixture();
        RectTransform rect = Build(ui, "centre");
        rect.Transform.LocalPosition = new Vector3(-300f, 40f, 0f);

        Assert.Equal(new Vector2(-300f, 40f), rect.AnchoredPosition);
        Assert.Equal(560f, rect.ScreenRect.X, 3);
        Assert.Equal(530f, rect.ScreenRect.Y, 3);
    }

    /// <summary>
    /// SizeDelta is the size less the span between the anchors. The anchors span half of 1920,
    /// which is 960, so a width of 900 is stored as -60; vertically they coincide, so the height of
    /// 40 is stored unchanged.
    /// </summary>
    [Fact]
    public void Setting_the_size_of_a_stretched_rectangle_keeps_its_anchors()
    {
        using var ui = new UiFixture();
        RectTransform bar = UiFactory.CreateImage(ui.Canvas.Transform, "Bar", Colour.White).RectTransform;
        bar.AnchorMin = new Vector2(0f, 0f);
        bar.AnchorMax = new Vector2(0.5f, 0f);
        bar.Pivot = Vector2.Zero;

        bar.Size = new Vector2(900f, 40f);

        Assert.Equal(new Vector2(-60f, 40f), bar.SizeDelta);
        Assert.Equal(new Rect(0f, 0f, 900f, 40f), bar.ScreenRect);
    }

    /// <summary>
    /// The scale is the geometric mean of the width and height ratios to 1920 by 1080: a 1920 by
    /// 540 window gives sqrt(1 * 0.5) = 0.7071. A window of no size must give 1, not 0.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(960, 540, 0.5f)]
    [InlineData(1920, 540, 0.7071f)]
    [InlineData(0, 0, 1f)]
    public void Canvas_scale_matches_between_width_and_height(int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
    }

    /// <summary>
    /// The least of three scales wins: the blended one and the window's width and height over the
    /// safe area's. At 600 by 800 these are 0.481, 0.375 and 0.889, so 0.375 is used.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)] // the reference shows the whole safe area: matching alone
    [InlineData(600, 800, 0.375f)] // portrait: the width bounds it (600 / 1600)
    [InlineData(1920, 540, 0.6f)] // wide and short: the height bounds it (540 / 900)
    [InlineData(0, 0, 1f)]
    public void A_safe_area_lowers_the_scale_until_it_fits_the_window(int width, int height, float expected)
    {
        using var ui = new UiFixture(width, height);
        ui.Canvas.SafeAreaSize = new Vector2(1600f, 900f);
        Assert.Equal(expected, ui.Canvas.ScaleFactor, 3);
        // An empty window cannot show the safe area, so only its scale is checked. The small
        // tolerance absorbs float rounding when a bound is met exactly, as with 600 / 0.375 =
        // 1600.
        if (width > 0)
        {
            Assert.True(ui.Canvas.Size.X >= 1600f - 0.01f && ui.Canvas.Size.Y >= 900f - 0.01f);
        }
    }

    /// <summary>
    /// The smaller of the two side ratios sizes the picture, and the space left over is halved. A
    /// 200 by 100 sprite in 300 by 300 takes min(1.5, 3) = 1.5, giving 300 by 150 with y at (300 -
    /// 150) / 2 = 75.
    /// </summary>
    [Theory]
    [InlineData(200, 100, false, 0f, 0f, 300f, 300f)]
    [InlineData(200, 100, true, 0f, 75f, 300f, 150f)]
    [InlineData(100, 200, true, 75f, 0f, 150f, 300f)]
    [InlineData(300, 300, true, 0f, 0f, 300f, 300f)]
    public void An_image_that_keeps_its_aspect_fits_inside_its_rectangle_centred(int spriteW, int spriteH, bool keep,
        float x, float y, float w, float h)
    {
        using var ui = new UiFixture();
        Image image = UiFixture.Box(ui.Canvas.Transform, "Picture", 0f, 0f, 300f, 300f);
        image.Sprite = new Sprite("picture", spriteW, spriteH);
        image.PreserveAspect = keep;

        Assert.Equal(new Rect(x, y, w, h), image.DrawRect);
    }

    /// <summary>
    /// The names must match those in Layouts: one with no case of its own falls to the default,
    /// which builds "scaled-about-pivot".
    /// </summary>
    private static RectTransform Build(UiFixture ui, string layout)
    {
        var root = ui.Canvas.Transform;
        switch (layout)
        {
            case "centre":
                {
                    RectTransform r = UiFactory.CreateImage(root, "c", Colour.White).RectTransform;
                    r.Place(new Vector2(0.5f, 0.5f), new Vector2(200f, 100f));
                    return r;
                }

            case "top-right":
                {
                    RectTransform r = UiFactory.CreateImage(root, "tr", Colour.White).RectTransform;
                    r.Place(Vector2.One, new Vector2(300f, 80f), new Vector2(-20f, -20f));
                    return r;
                }

            case "stretch":
                {
                    RectTransform r = UiFactory.CreateImage(root, "s", Colour.White).RectTransform;
                    r.Stretch(10f);
                    return r;
                }

            // The parent's 400 units shrink to 200 pixels about the centre, so its bottom-left
            // corner is at (860, 440). The child starts there and its 100 units become 50 through
            // the inherited scale.
            case "scaled-parent":
                {
                    RectTransform parent = UiFactory.CreateImage(root, "p", Colour.White).RectTransform;
                    parent.Place(new Vector2(0.5f, 0.5f), new Vector2(400f, 400f));
                    parent.LocalScale = new Vector3(0.5f, 0.5f, 1f);
                    RectTransform child = UiFactory.CreateImage(parent.Transform, "child", Colour.White).RectTransform;
                    child.Place(Vector2.Zero, new Vector2(100f, 100f));
                    return child;
                }

            default:
                {
                    RectTransform r = UiFactory.CreateImage(root, "sp", Colour.White).RectTransform;
                    r.Place(Vector2.Zero, new Vector2(200f, 100f), new Vector2(100f, 50f));
                    r.LocalScale = new Vector3(2f, 2f, 1f);
                    return r;
                }
        }
    }

    /// <summary>
    /// Three decimals match the precision of the table, so the tuples can be compared for exact
    /// equality.
    /// </summary>
    private static float Round(float v) => MathF.Round(v, 3);
}
