/*
 * Plays the controls list through a ScreensFixture and checks the bindings, texts and dialog that
 * result. Open clicks its way from the main screen to the list, and then a slot starts waiting
 * through a click, the Submit button or a direct BeginCapture. PressKey and PressPad feed the
 * waiting slot through the captured-input fields, while Press moves the focus through the held
 * buttons. Manager and Bindings look up the live objects on each call, so a check sees the state
 * after the latest step.
 */
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;
using RecoilTide.Presentation;

namespace RecoilTide.Tests.Game.Screens;

/// <summary>The controls list played as a player would: a slot chosen by the mouse, the keys or the pad,
/// the key pressed for it, and the question when it is already in use.</summary>
[Collection(StaticStateCollection.Name)]
public sealed class ControlsScreenTests
{
    /// <summary>
    /// Ends in a slash so that a button's name completes the path. The names count keys from one
    /// but Key counts from zero: "AimUpKey2" is Key(InputAction.AimUp, 1).
    /// </summary>
    private const string List = "MenuCanvas/OptionsScreen/ControlsScreen/Card/Bindings/";
    private const string Dialog = "MenuCanvas/OptionsScreen/ControlsScreen/BindingConflictDialog/Card/";

    [Fact]
    public void A_clicked_slot_takes_the_next_key_and_the_file_keeps_it()
    {
        using var s = Open();
        s.Click(List + "AimUpKey1");
        Assert.True(Manager(s).IsCapturing);
        Assert.True(s.Input.BindingCapture);
        Assert.Equal("Press a key...", UiFactory.LabelOf(s.Find(List + "AimUpKey1"))!.Text);

        // Both steps of the press are over when the checks run, so the capture must have ended by
        // then.
        PressKey(s, InputKey.I);
        Assert.False(s.Input.BindingCapture);
        Assert.Equal(InputKey.I, Bindings(s).Key(InputAction.AimUp, 0));
        Assert.Equal("I", UiFactory.LabelOf(s.Find(List + "AimUpKey1"))!.Text);
        // The file is read with the list still open, so the new key has to be written when it is
        // taken and not when the screen closes. Only the first key changes: Up stays second and
        // the pad stays empty.
        Assert.Contains("\"aimUp\":{\"keys\":[\"I\",\"Up\"],\"pad\":\"\"}", File.ReadAllText(Path.Combine(s.Game.Folder.Path, "bindings.json")), StringComparison.Ordinal);
    }

    [Fact]
    public void A_key_in_use_asks_and_each_answer_does_what_it_says()
    {
        // The same clash is raised twice: first dismissed with Escape, which must change nothing,
        // then accepted, which must move the key.
        using var s = Open();
        s.Click(List + "AimUpKey2");
        PressKey(s, InputKey.P);
        Assert.True(Dialogue(s).ActiveSelf);
        // The question names what the other action would have left. Pause holds Esc and P, so
        // giving P away leaves only Esc.
        Assert.Equal("P is bound to Pause / back.\nUse it for Aim up instead? Pause / back keeps only Esc.", Manager(s).conflictText!.Text);

        // Escape answers the dialog, not the list under it
        s.PressEscape();
        Assert.False(Dialogue(s).ActiveSelf);
        Assert.True(s.Find(List + "AimUpKey2").GameObject.ActiveInHierarchy);
        // Until the question is answered with a yes, P stays the second key of Pause and Up the
        // second key of Aim up.
        Assert.Equal(InputKey.P, Bindings(s).Key(InputAction.Pause, 1));
        Assert.Equal(InputKey.Up, Bindings(s).Key(InputAction.AimUp, 1));

        s.Click(List + "AimUpKey2");
        PressKey(s, InputKey.P);
        s.Click(Dialog + "UseHereButton");
        Assert.False(Dialogue(s).ActiveSelf);
        Assert.Equal(InputKey.P, Bindings(s).Key(InputAction.AimUp, 1));
        // The slot that lost its key becomes None, and its button then shows a dash.
        Assert.Equal(InputKey.None, Bindings(s).Key(InputAction.Pause, 1));
        Assert.Equal("—", UiFactory.LabelOf(s.Find(List + "PauseKey2"))!.Text);

        // back out to the main screen, whose line about the pause now names the keys there are
        s.PressEscape();
        // Two presses are needed because the list lies two levels below the main screen, under the
        // options.
        s.PressEscape();
        Assert.Equal("MainScreen", s.Seen().Panels);
        Assert.Equal("Esc pauses a round", s.Ui.mainScreen!.Transform.Find("Hint")!.GameObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void Escape_and_a_click_keep_a_waiting_slot_as_it_was_and_Esc_itself_cannot_be_moved()
    {
        using var s = Open();
        s.Click(List + "ConfirmKey1");
        // Escape goes in as a captured key here, not through PressEscape, because the waiting slot
        // is what has to read it. It cancels the wait and leaves Enter bound.
        PressKey(s, InputKey.Escape);
        Assert.False(Manager(s).IsCapturing);
        Assert.Equal(InputKey.Enter, Bindings(s).Key(InputAction.Confirm, 0));
        Assert.Equal("Kept as it was.", Manager(s).Status);
        Assert.True(s.Find(List + "ConfirmKey1").GameObject.ActiveInHierarchy); // the list stays

        s.Click(List + "ConfirmKey1");
        // Clicking a second slot while the first still waits must not bind anything to the first,
        // so Confirm keeps Enter.
        s.Click(List + "MenuUpKey2");
        Assert.Equal(InputKey.Enter, Bindings(s).Key(InputAction.Confirm, 0));

        // the fixed Escape is no slot to click; Tab is no key to bind
        Assert.False(s.Find(List + "PauseKey1").Interactable);
        s.Click(List + "MenuUpKey2");
        // Tab is refused because it moves the focus. The slot stays at None and the status line
        // gives the reason.
        PressKey(s, InputKey.Tab);
        Assert.Equal(InputKey.None, Bindings(s).Key(InputAction.MenuUp, 1));
        Assert.Equal("Tab always moves between buttons.", Manager(s).Status);
    }

    [Fact]
    public void The_pad_alone_rebinds_a_button_and_reset_brings_back_the_game_s_own()
    {
        using var s = Open();
        // BeginCapture is called directly, so the pad slot waits without any mouse or keyboard
        // input.
        Manager(s).BeginCapture(InputAction.AimUp, BindingSlot.Pad);
        s.Game.Step();
        PressPad(s, PadButton.Y);
        Assert.Equal(PadButton.Y, Bindings(s).Pad(InputAction.AimUp));

        // the pause's own button lets the slot be
        Manager(s).BeginCapture(InputAction.Confirm, BindingSlot.Pad);
        s.Game.Step();
        // Start belongs to Pause at this point, and pressing it leaves Confirm on A without taking
        // anything from Pause.
        PressPad(s, PadButton.Start);
        Assert.Equal(PadButton.A, Bindings(s).Pad(InputAction.Confirm));

        // the confirm's button moved to the pause: the confirm must keep one, so it takes the pause's
        Manager(s).BeginCapture(InputAction.Pause, BindingSlot.Pad);
        s.Game.Step();
        // Pause holds Start and Confirm holds A. Taking A for Pause would leave Confirm with no
        // pad button, so accepting swaps the two: Pause gets A and Confirm gets Start.
        PressPad(s, PadButton.A);
        Assert.Contains("Confirm takes Start in its place.", Manager(s).conflictText!.Text, StringComparison.Ordinal);
        Manager(s).UseForNewAction();
        Assert.Equal(PadButton.A, Bindings(s).Pad(InputAction.Pause));
        Assert.Equal(PadButton.Start, Bindings(s).Pad(InputAction.Confirm));

        s.Click("MenuCanvas/OptionsScreen/ControlsScreen/Card/ResetBindingsButton");
        // Compared with a fresh set of defaults, so the reset has to undo the Y on Aim up as well
        // as the swap.
        Assert.True(Bindings(s).SameAs(ControlBindings.Defaults()));
    }

    [Fact]
    public void Keys_alone_reach_every_slot_and_leaving_the_list_stops_a_capture()
    {
        using var s = Open();
        var seen = new HashSet<string>();
        // Forty presses must be enough to visit each stop at least once. The set drops repeats, so
        // going round the list more than once does no harm.
        for (int i = 0; i < 40; i++)
        {
            Press(s, InputButtons.Next);
            seen.Add(s.Events.Selected?.GameObject.Name ?? "none");
        }

        foreach (InputAction action in ControlBindings.Actions)
        {
            foreach (BindingSlot slot in Enum.GetValues<BindingSlot>())
            {
                // Checks both directions: a slot that can be changed must have been reached, and a
                // fixed one must not have been.
                Assert.Equal(!ControlBindings.IsFixed(action, slot), seen.Contains(RecoilTide.Content.Screens.ControlsScreen.EntryButtonName(action, slot)));
            }
        }

        Assert.Contains("ResetBindingsButton", seen);
        Assert.Contains("BackButton", seen);

        // The loop ends only when the focus lands on this slot, so it leans on the walk above
        // having shown that Tab gets there.
        while (s.Events.Selected?.GameObject.Name != "AimLeftKey1")
        {
            Press(s, InputButtons.Next);
        }

        Press(s, InputButtons.Submit);
        Assert.True(Manager(s).IsCapturing);
        // Set by hand so that the False checked below has to come from closing the screen.
        s.Input.BindingCapture = true;

        // the options close under the list (the back to the main screen): the capture goes too
        s.Ui.OnOptionsBackButtonPressed();
        // The capture is checked one step after the options close, not in the same call.
        s.Game.Step();
        Assert.False(Manager(s).IsCapturing);
        Assert.False(s.Input.BindingCapture);
    }

    /// <summary>
    /// The caller owns the fixture and disposes it. The check makes a broken route to the list fail
    /// here and not later, in a test's own steps.
    /// </summary>
    private static ScreensFixture Open()
    {
        var s = new ScreensFixture();
        s.Click("MenuCanvas/MainScreen/OptionsButton");
        s.Click("MenuCanvas/OptionsScreen/Card/ControlsButton");
        Assert.True(s.Find(List + "AimUpKey1").GameObject.ActiveInHierarchy);
        return s;
    }

    /// <summary>
    /// The bindings manager sits on the same object as the settings manager, so it is reached
    /// through that one.
    /// </summary>
    private static BindingsManager Manager(ScreensFixture s) =>
        s.Game.Registry.SettingsManager!.GameObject.GetComponent<BindingsManager>() ?? throw new InvalidOperationException("no bindings manager");

    private static ControlBindings Bindings(ScreensFixture s) => s.Engine.GetSystem<InputSystem>().Bindings;

    private static RecoilTide.Platform.GameObject Dialogue(ScreensFixture s) => Manager(s).conflictDialog!;

    /// <summary>What the host reports while a capture runs: the key down for one frame, then nothing.</summary>
    private static void PressKey(ScreensFixture s, InputKey key)
    {
        // The key is cleared before the second step, so one call counts as one press and the next
        // call starts with no key down.
        s.Input.PressedKey = key;
        s.Game.Step();
        s.Input.PressedKey = InputKey.None;
        s.Game.Step();
    }

    private static void PressPad(ScreensFixture s, PadButton button)
    {
        s.Input.PressedPadButton = button;
        s.Game.Step();
        s.Input.PressedPadButton = PadButton.None;
        s.Game.Step();
    }

    private static void Press(ScreensFixture s, InputButtons buttons)
    {
        // Held describes which buttons are down, so the step with None is the release. Without it,
        // two calls in a row would look like one long press.
        s.Input.Held = buttons;
        s.Game.Step();
        s.Input.Held = InputButtons.None;
        s.Game.Step();
    }
}
