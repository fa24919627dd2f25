/*
 * Lays out every screen at several window sizes and collects whatever sticks out of the window or
 * lies over a neighbour. The main test shows one panel at a time and passes it to CheckInside,
 * which measures the screen rectangles and adds a line for each problem. MaskedAway first removes
 * what is scrolled out of a masked frame. The problems are reported together at the end, so one
 * failing size lists all its faults at once.
 */
using RecoilTide.Platform;
using RecoilTide.Platform.UI;

namespace RecoilTide.Tests.Game.Screens;

[Collection(StaticStateCollection.Name)]
public sealed class ScreenFitTests
{
    /// <summary>
    /// Each pair becomes its own test case, with wide, squarer, portrait and very low windows among
    /// them.
    /// </summary>
    public static TheoryData<int, int> WindowSizes => new()
    {
        { 1920, 1080 },
        { 1280, 720 },
        { 800, 450 },
        { 1024, 768 },
        { 600, 800 }, // portrait
        { 1920, 600 }, // wide and short
    };

    [Theory]
    [MemberData(nameof(WindowSizes))]
    public void Every_screen_keeps_its_card_and_buttons_inside_the_window_and_apart(int width, int height)
    {
        using var screens = new ScreensFixture();
        screens.Engine.Screen.Width = width;
        screens.Engine.Screen.Height = height;
        var ui = screens.Ui;
        // The menu is what shows at the start, so the round's canvas has to be switched on before
        // it can be measured.
        ui.inGameCanvas!.SetActive(true);

        var problems = new List<string>();
        foreach (GameObject? panel in new[] { ui.mainScreen, ui.shopScreen, ui.optionsScreen, ui.pauseScreen, ui.gameoverScreen, ui.tutorialScreen, ui.statsScreen })
        {
            foreach (GameObject? other in new[] { ui.mainScreen, ui.shopScreen, ui.optionsScreen, ui.pauseScreen, ui.gameoverScreen, ui.tutorialScreen, ui.statsScreen })
            {
                // Only the panel being measured stays active, so the others cannot affect its
                // layout.
                other!.SetActive(other == panel);
            }

            // a signed-in player's corner buttons count too
            ui.achievementsButton!.SetActive(true);
            ui.leaderboardButton!.SetActive(true);
            CheckInside(panel!, width, height, problems);
        }

        CheckInside(ui.inGameCanvas!, width, height, problems);
        Assert.True(problems.Count == 0, width + "x" + height + ":\n" + string.Join("\n", problems));
    }

    [Fact]
    public void A_window_of_the_reference_shape_is_scaled_by_matching_alone()
    {
        using var screens = new ScreensFixture();
        Canvas menu = screens.Ui.menuCanvas!.GetComponent<Canvas>()!;

        // 16:9 shows the whole reference layout, so the safe area never shrinks it further
        Assert.Equal(1280f / 1920f, menu.ScaleFor(1280, 720), 4);
        Assert.Equal(2f, menu.ScaleFor(3840, 2160), 4);
    }

    private static bool MaskedAway(RectTransform rect)
    {
        // Climbs from the parent, so a mask on the rectangle itself is not considered. The nearest
        // mask above decides, and with none the rectangle counts as shown.
        for (Transform? t = rect.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<RectMask>() is { } mask)
            {
                Rect r = rect.ScreenRect;
                Rect m = mask.RectTransform.ScreenRect;
                // True only when the two do not overlap at all; a rectangle that is partly visible
                // is still checked. One that starts at 400 where the mask ends at 400 counts as
                // hidden.
                return !(r.X < m.XMax && m.X < r.XMax && r.Y < m.YMax && m.Y < r.YMax);
            }
        }

        return false;
    }

    private static void CheckInside(GameObject root, int width, int height, List<string> problems)
    {
        var rects = new List<RectTransform>();
        root.GetComponentsInChildren(rects);

        // no two buttons of a screen may lie over each other
        var buttons = new List<Selectable>();
        root.GetComponentsInChildren(buttons);

        // a page scrolled out of its masked frame is not shown, so it neither overlaps nor overflows
        buttons.RemoveAll(b => MaskedAway(b.RectTransform));
        rects.RemoveAll(MaskedAway);
        for (int i = 0; i < buttons.Count; i++)
        {
            // Starts after i, so each pair is compared once and no button is compared with itself.
            for (int j = i + 1; j < buttons.Count; j++)
            {
                Rect a = buttons[i].RectTransform.ScreenRect;
                Rect b = buttons[j].RectTransform.ScreenRect;
                // Strict comparisons let neighbours touch: a button ending at 200 and one starting
                // at 200 do not overlap.
                if (a.X < b.XMax && b.X < a.XMax && a.Y < b.YMax && b.Y < a.YMax)
                {
                    problems.Add(root.Name + ": " + buttons[i].GameObject.Name + " overlaps " + buttons[j].GameObject.Name);
                }
            }
        }

        foreach (RectTransform rect in rects)
        {
            // Only cards and things that can be selected have to fit. Other rectangles, such as
            // backdrops or labels, may reach past the edge.
            bool counts = rect.GameObject.Name == "Card" || rect.GameObject.GetComponent<Selectable>() is not null;
            if (!counts)
            {
                continue;
            }

            Rect r = rect.ScreenRect;
            // Half a pixel is allowed for rounding. In a window 800 wide, a right edge at 800.5
            // passes and one at 801 is reported.
            const float Slack = 0.5f;
            if (r.X < -Slack || r.Y < -Slack || r.XMax > width + Slack || r.YMax > height + Slack)
            {
                problems.Add(root.Name + "/" + rect.GameObject.Name + " at " + r);
            }
        }
    }
}
