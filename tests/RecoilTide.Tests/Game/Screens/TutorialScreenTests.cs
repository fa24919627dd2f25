/*
 * Turns the tutorial's pages by mouse, keys, gamepad input and focus alone, and checks their
 * texts, key caps, tiles and moving picture. Most tests turn a page with Click or Press and then
 * call AssertOnPage, which compares the pager, the labels and the page's place on screen. Pages
 * are numbered from 1 while PageNames is indexed from 0. A turn slides into place, so time must
 * pass between the turn and the check. Parts of the screen are found by object name, so renaming
 * one breaks the lookups here.
 */
using System.Numerics;
using RecoilTide.Content.Screens;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The how-to-play pages: every one reached by the mouse, the keys and a gamepad, and the way out.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class TutorialScreenTests
{
    private const string Card = "MenuCanvas/TutorialScreen/Card/";

    /// <summary>
    /// Taken from the screen's own list, so the loops follow when a page is added; lookups by a
    /// fixed name, such as "Page 6", do not.
    /// </summary>
    private static int Pages => TutorialScreen.PageNames.Length;

    [Fact]
    public void The_buttons_walk_every_page_forward_and_back_and_stop_at_the_ends()
    {
        using var s = new ScreensFixture();
        s.Click("MenuCanvas/MainScreen/TutorialButton");
        AssertOnPage(s, 1);
        Assert.False(s.Find(Card + "PreviousPage").Interactable);

        for (int page = 2; page <= Pages; page++)
        {
            s.Click(Card + "NextPage");
            // Click runs only two frames. The slide needs the rest of this wait, or AssertOnPage
            // would find the page still off the frame's centre.
            s.Game.Host.RunFor(0.5);
            AssertOnPage(s, page);
        }

        Assert.False(s.Find(Card + "NextPage").Interactable, "the last page has nothing after it");
        for (int page = Pages - 1; page >= 1; page--)
        {
            s.Click(Card + "PreviousPage");
            s.Game.Host.RunFor(0.5);
            AssertOnPage(s, page);
        }

        s.Click(Card + "BackButton");
        Assert.Equal("MainScreen", s.Seen().Panels);
    }

    [Theory]
    [InlineData(InputButtons.Right, InputButtons.Left)] // the arrow keys
    [InlineData(InputButtons.PageNext, InputButtons.PagePrevious)] // Page Down / Up, the shoulders
    [InlineData(InputButtons.Right | InputButtons.FromGamepad, InputButtons.Left | InputButtons.FromGamepad)] // the D-pad, the left stick
    public void Keys_and_a_gamepad_turn_every_page(InputButtons forward, InputButtons back)
    {
        using var s = new ScreensFixture();
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        for (int page = 2; page <= Pages; page++)
        {
            Press(s, forward);
            AssertOnPage(s, page);
        }

        // past the end nothing moves
        Press(s, forward);
        // Both ends must hold: one press too many stays on the last page here, and on page 1 at
        // the end, instead of wrapping round.
        AssertOnPage(s, Pages);

        for (int page = Pages - 1; page >= 1; page--)
        {
            Press(s, back);
            AssertOnPage(s, page);
        }

        Press(s, back);
        AssertOnPage(s, 1);
    }

    [Fact]
    public void Tab_and_enter_alone_open_read_and_close_every_page()
    {
        using var s = new ScreensFixture();
        // The limit of 20 presses keeps a broken focus order from looping forever; the page check
        // below then fails instead. The null-conditional access covers the start, when nothing may
        // be selected.
        for (int i = 0; i < 20 && s.Events.Selected?.GameObject.Name != "TutorialButton"; i++)
        {
            Press(s, InputButtons.Next);
        }

        Press(s, InputButtons.Submit);
        AssertOnPage(s, 1);
        // Opening the pages has to put the focus on the forward button, because from here on the
        // test presses only Submit and never moves the focus itself.
        Assert.Equal("NextPage", s.Events.Selected?.GameObject.Name);
        for (int page = 2; page <= Pages; page++)
        {
            Press(s, InputButtons.Submit);
            AssertOnPage(s, page);
        }

        // the forward button is gone: the focus is on the way out
        Assert.Equal("BackButton", s.Events.Selected?.GameObject.Name);
        Press(s, InputButtons.Submit);
        Assert.Equal("MainScreen", s.Seen().Panels);
    }

    [Fact]
    public void Cancel_closes_the_pages_and_they_open_again_on_the_first()
    {
        using var s = new ScreensFixture();
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        // Two turns lead from page 1 to page 3, so finding page 1 after reopening shows that the
        // pager was reset and did not keep its place.
        Press(s, InputButtons.PageNext);
        Press(s, InputButtons.PageNext);
        AssertOnPage(s, 3);

        s.PressEscape();
        Assert.Equal("MainScreen", s.Seen().Panels);

        s.Click("MenuCanvas/MainScreen/TutorialButton");
        // No wait for a slide comes before this check, so the first page must be in place as soon
        // as the screen opens.
        AssertOnPage(s, 1);
        Assert.True(s.Find(Card + "NextPage").Interactable);
        Assert.False(s.Find(Card + "PreviousPage").Interactable);
    }

    [Fact]
    public void The_pages_name_the_keys_the_player_bound()
    {
        using var s = new ScreensFixture();
        // The labels are looked up once, before the screen opens. The same objects are read after
        // each opening, so their text has to be updated in place.
        Transform row = s.Ui.tutorialScreen!.Transform.Find("Card")!.Find("Pages")!.Find("Row")!;
        TextLabel keys = row.Find("Page 2")!.Find("Keyboard")!.Find("Line")!.GameObject.GetComponent<TextLabel>()!;
        TextLabel pause = row.Find("Page 6")!.Find("Line 2")!.GameObject.GetComponent<TextLabel>()!;
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.Equal("Hold the arrow keys or WASD to shoot that way.", keys.Text);
        Assert.Contains("Esc or P (Start on a gamepad)", pause.Text, StringComparison.Ordinal);
        s.Ui.OnTutorialBackButtonPressed();

        ControlBindings b = s.Engine.GetSystem<InputSystem>().Bindings;
        (InputAction Action, InputKey Key)[] rebound = [(InputAction.AimUp, InputKey.I), (InputAction.AimLeft, InputKey.J), (InputAction.AimDown, InputKey.K), (InputAction.AimRight, InputKey.L)];
        foreach ((InputAction action, InputKey key) in rebound)
        {
            // Only the first key of each aim action changes, from WASD to IJKL. The arrow keys sit
            // in the other slot, which is why the sentence still names them. The tutorial is
            // closed meanwhile, so the new names must be picked up on opening.
            b.Apply(b.Propose(action, BindingSlot.FirstKey, key));
        }

        b.Apply(b.Propose(InputAction.Pause, BindingSlot.SecondKey, InputKey.Q));
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.Equal("Hold the arrow keys or IJKL to shoot that way.", keys.Text);
        Assert.Contains("Esc or Q (Start on a gamepad)", pause.Text, StringComparison.Ordinal);
        Assert.Equal("IJKL", Caps(row));
        s.Ui.OnTutorialBackButtonPressed();

        // with the first set left incomplete the caps show the set that still aims every way
        b.SetRaw(InputAction.AimUp, InputKey.None, InputKey.Up, PadButton.None);
        // Aim up loses its first key while J, K and L stay bound for the other directions. Three
        // keys cannot aim every way, so all four caps must switch to the arrows, not just the
        // first.
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.Equal("Up Left Down Right", Caps(row, " "));
    }

    /// <summary>The aim page's four key caps, up, left, down, right.</summary>
    private static string Caps(Transform row, string separator = "")
    {
        Transform well = row.Find("Page 2")!.Find("Keyboard")!.Find("Well")!;
        var names = new string[4];
        for (int i = 0; i < names.Length; i++)
        {
            // The objects are named from Key 1 to Key 4 while the array starts at 0. Their order,
            // up, left, down, right, is what makes the joined text read IJKL.
            TextLabel label = well.Find("Key " + (i + 1))!.Find("Label")!.GameObject.GetComponent<TextLabel>()!;
            // Checked on every read, so the size limit holds for long names such as Right as well
            // as for single letters.
            Assert.True(label.FontSize <= 28f);
            names[i] = label.Text;
        }

        return string.Join(separator, names);
    }

    [Fact]
    public void Every_enemy_kind_and_pickup_has_its_tile_with_its_own_name()
    {
        using var s = new ScreensFixture();
        Transform row = s.Ui.tutorialScreen!.Transform.Find("Card")!.Find("Pages")!.Find("Row")!;
        Assert.Equal(Pages, row.ChildCount);
        foreach (RecoilTide.Content.EnemyKind kind in RecoilTide.Content.EnemyContent.Kinds)
        {
            // Elite kinds are looked for on page 4 and the others on page 3, so a tile on the
            // wrong page counts as missing.
            Transform? tile = row.Find(kind.Elite ? "Page 4" : "Page 3")!.Find(kind.Name);
            Assert.True(tile is not null, kind.Name + " has no tile");
            // Only the start of the label has to match, which lets a tile add more text after the
            // name.
            Assert.StartsWith(kind.Name, tile!.Find("Name")!.GameObject.GetComponent<TextLabel>()!.Text, StringComparison.Ordinal);
        }

        foreach (string name in new[] { "Lifesteal", "Overdrive", "Double shot", "Triple shot", "Frost rounds", "Fire rounds", "Damage buff" })
        {
            Assert.True(row.Find("Page 5")!.Find(name) is not null, name + " has no tile");
        }
    }

    [Fact]
    public void The_recoil_picture_moves_only_while_its_page_shows()
    {
        using var s = new ScreensFixture();
        Transform page = s.Ui.tutorialScreen!.Transform.Find("Card")!.Find("Pages")!.Find("Row")!.Find("Page 1")!;
        RecoilDemo demo = page.GameObject.GetComponent<RecoilDemo>()!;
        RectTransform craft = demo.craft!;
        // The resting position is recorded before the first opening. Stopping the demo must bring
        // the craft back to exactly this point, whether by a page turn or by closing the screen.
        Vector2 still = craft.AnchoredPosition;

        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.True(demo.IsPlaying, "the first opening starts it");
        // Read after a frame of play, so the 50 units of drift are measured from where the craft
        // is now and not from its resting position.
        float start = craft.AnchoredPosition.X;
        s.Game.Host.RunFor(0.6);
        Assert.True(craft.AnchoredPosition.X > start + 50f, "the burst drifts the craft the other way: " + start + " to " + craft.AnchoredPosition.X);
        Assert.True(demo.shots[0].RectTransform.AnchoredPosition.X < craft.AnchoredPosition.X, "the shots fly off behind it");

        // Press waits half a second after the turn, so the equal position also shows that the
        // craft stays at rest while page 2 is up.
        Press(s, InputButtons.Right);
        Assert.False(demo.IsPlaying);
        Assert.Equal(still, craft.AnchoredPosition);
        Press(s, InputButtons.Left);
        Assert.True(demo.IsPlaying);

        s.PressEscape();
        Assert.False(demo.IsPlaying);
        Assert.Equal(still, craft.AnchoredPosition);
        s.Ui.OnTutorialButtonPressed();
        s.Game.Step();
        Assert.True(demo.IsPlaying, "and every opening after");
    }

    private static void AssertOnPage(ScreensFixture s, int page)
    {
        TutorialPager pager = s.Ui.tutorialScreen!.GetComponent<TutorialPager>()!;
        Transform card = s.Ui.tutorialScreen.Transform.Find("Card")!;
        Assert.Equal(page, pager.CurrentPage);
        Assert.Equal(page + " / " + Pages, card.Find("PageNumber")!.GameObject.GetComponent<TextLabel>()!.Text);
        // Page 1 has its subtitle at index 0, hence the minus one. A page outside 1 to Pages would
        // throw here if the checks above let it through.
        Assert.Equal(TutorialScreen.PageNames[page - 1], card.Find("Subtitle")!.GameObject.GetComponent<TextLabel>()!.Text);

        // the page itself is what the frame shows
        Rect frame = card.Find("Pages")!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        Rect shown = card.Find("Pages")!.Find("Row")!.Find("Page " + page)!.GameObject.GetComponent<RectTransform>()!.ScreenRect;
        // Compares the horizontal centres in screen coordinates. A difference below 1 allows for
        // rounding but not for a slide that is still under way.
        Assert.True(MathF.Abs(frame.Center.X - shown.Center.X) < 1f, "page " + page + " is off the frame: " + shown + " in " + frame);
    }

    /// <summary>Holds the buttons for a frame, lets go, and waits out the slide.</summary>
    private static void Press(ScreensFixture s, InputButtons buttons)
    {
        // The buttons are held for one frame and then released, so the next call counts as a new
        // press and not as the same one still held. The half second after that lets the page slide
        // finish before the caller checks it.
        s.Input.Held = buttons;
        s.Game.Step();
        s.Input.Held = InputButtons.None;
        s.Game.Host.RunFor(0.5);
    }
}
