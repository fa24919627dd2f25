using RecoilTide.Platform.Input;

namespace RecoilTide.Tests.Platform.Input;

/// <summary>Which key or button may go where, and what a collision does to the action that had it.</summary>
public sealed class ControlBindingsTests
{
    /// <summary>
    /// One step of a player's rebinding, from the game's own controls: bind <c>Input</c> (a key name, or
    /// "pad:" and a button) to the action's slot, answering a collision with "use it here". Expected: the
    /// refusal (or null), then what the slot and the action that held it hold afterwards.
    /// </summary>
    public static TheoryData<string, string, string?, string> Collisions => new()
    {
        // a free key simply goes there
        { "", "AimUp.FirstKey=I", null, "AimUp=I,Up pad:None" },

        // the same key on two actions used at once: the other one loses it
        { "", "AimUp.SecondKey=P", "Pause", "AimUp=W,P pad:None | Pause=Escape,None pad:Start" },
        { "", "Confirm.SecondKey=W", "AimUp", "Confirm=Enter,W pad:A | AimUp=None,Up pad:None" },

        // an aim and a menu direction are never used together: they may share (the arrows do, out of the box)
        { "", "MenuUp.SecondKey=W", null, "MenuUp=Up,W pad:DPadUp | AimUp=W,Up pad:None" },
        { "", "AimUp.Pad=pad:DPadUp", null, "AimUp=W,Up pad:DPadUp | MenuUp=Up,None pad:DPadUp" },

        // a pad button and a key never collide; two pad buttons do
        { "", "AimRight.Pad=pad:X", null, "AimRight=D,Right pad:X | Confirm=Enter,Space pad:A" },
        { "", "AimDown.Pad=pad:Y", null, "AimDown=S,Down pad:Y | Confirm=Enter,Space pad:A" },

        // the confirm and the pause keep a pad button, the confirm a key: they take what the slot gave up
        { "", "Pause.Pad=pad:A", "Confirm", "Pause=Escape,P pad:A | Confirm=Enter,Space pad:Start" },
        { "Confirm.FirstKey=K", "AimUp.FirstKey=Space", "Confirm", "AimUp=Space,Up pad:None | Confirm=K,None pad:A" },
        { "AimRight.Pad=pad:X", "AimRight.Pad=pad:Start", "Pause", "AimRight=D,Right pad:Start | Pause=Escape,P pad:X" },

        // ...and when the slot gave up nothing, or what it gave up is taken, nothing can change
        { "Confirm.FirstKey=K;AimUp.FirstKey=Space", "MenuUp.SecondKey=K", "refused", "MenuUp=Up,None pad:DPadUp | Confirm=K,None pad:A" },
        { "Confirm.FirstKey=K;AimUp.FirstKey=Space", "MenuUp.FirstKey=K", "refused", "MenuUp=Up,None pad:DPadUp | Confirm=K,None pad:A" },
        { "", "AimDown.Pad=pad:A", "refused", "AimDown=S,Down pad:None | Confirm=Enter,Space pad:A" },

        // a key freed by one collision, then reused: it goes back without a question
        { "AimUp.SecondKey=P;AimUp.SecondKey=Up", "Pause.SecondKey=P", null, "Pause=Escape,P pad:Start | AimUp=W,Up pad:None" },
        { "AimUp.SecondKey=P;AimDown.FirstKey=W", "AimUp.FirstKey=S", null, "AimUp=S,P pad:None | AimDown=W,Down pad:None" },

        // an action's own other key: the two swap, no question
        { "", "AimUp.FirstKey=Up", null, "AimUp=Up,W pad:None" },

        // the reserved keys, Esc's slot, and the same key again
        { "", "AimUp.FirstKey=Escape", "refused", "AimUp=W,Up pad:None" },
        { "", "Confirm.FirstKey=Tab", "refused", "Confirm=Enter,Space pad:A" },
        { "", "AimLeft.FirstKey=LeftShift", "refused", "AimLeft=A,Left pad:None" },
        { "", "Pause.FirstKey=K", "refused", "Pause=Escape,P pad:Start" },
        { "", "AimUp.FirstKey=W", "unchanged", "AimUp=W,Up pad:None" },
    };

    [Theory]
    [MemberData(nameof(Collisions))]
    public void A_table_of_collisions(string before, string step, string? collidesWith, string after)
    {
        ControlBindings b = ControlBindings.Defaults();
        foreach (string earlier in before.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            BindingProposal setup = Propose(b, earlier);
            Assert.Null(setup.Refusal);
            b.Apply(setup);
        }

        BindingProposal proposal = Propose(b, step);
        switch (collidesWith)
        {
            case "refused":
                Assert.NotNull(proposal.Refusal);
                break;
            case "unchanged":
                Assert.True(proposal.Unchanged);
                break;
            case null:
                Assert.Null(proposal.Refusal);
                Assert.False(proposal.Collides);
                break;
            default:
                Assert.True(proposal.Collides, "expected a question");
                Assert.Equal(Enum.Parse<InputAction>(collidesWith), proposal.Other);
                break;
        }

        b.Apply(proposal);
        foreach (string part in after.Split(" | "))
        {
            string[] sides = part.Split('=');
            var action = Enum.Parse<InputAction>(sides[0]);
            Assert.Equal(sides[1], b.Key(action, 0) + "," + b.Key(action, 1) + " pad:" + b.Pad(action));
        }

        // whatever was asked, the result can be played with
        Assert.Null(b.Problem());
    }

    [Fact]
    public void The_default_bindings_are_the_game_s_old_fixed_ones_and_sound()
    {
        ControlBindings b = ControlBindings.Defaults();
        Assert.Null(b.Problem());
        Assert.Equal("Esc or P", b.KeysText(InputAction.Pause));
        Assert.Equal("Start", b.PadText(InputAction.Pause));
        Assert.Equal("W or Up", b.KeysText(InputAction.AimUp));
        Assert.Equal("none", b.PadText(InputAction.AimUp));
        Assert.Equal("Enter or Space", b.KeysText(InputAction.Confirm));
        Assert.Equal("Up", b.KeysText(InputAction.MenuUp));
    }

    [Fact]
    public void Whole_bindings_that_cannot_be_played_are_named()
    {
        var b = ControlBindings.Defaults();
        b.SetRaw(InputAction.Confirm, InputKey.P, InputKey.None, PadButton.A);
        Assert.Equal("P is on both Confirm and Pause / back", b.Problem());

        b = ControlBindings.Defaults();
        b.SetRaw(InputAction.Pause, InputKey.P, InputKey.None, PadButton.Start);
        Assert.NotNull(b.Problem());

        b = ControlBindings.Defaults();
        b.SetRaw(InputAction.Confirm, InputKey.None, InputKey.None, PadButton.A);
        Assert.Equal("Confirm has no key", b.Problem());

        b = ControlBindings.Defaults();
        b.SetRaw(InputAction.Pause, InputKey.Escape, InputKey.P, PadButton.None);
        Assert.Equal("Pause / back has no gamepad button", b.Problem());
    }

    private static BindingProposal Propose(ControlBindings b, string step)
    {
        // "Action.Slot=Key" or "Action.Pad=pad:Button"
        string[] sides = step.Split('=');
        string[] target = sides[0].Split('.');
        var action = Enum.Parse<InputAction>(target[0]);
        var slot = Enum.Parse<BindingSlot>(target[1]);
        return sides[1].StartsWith("pad:", StringComparison.Ordinal)
            ? b.Propose(action, Enum.Parse<PadButton>(sides[1][4..]))
            : b.Propose(action, slot, Enum.Parse<InputKey>(sides[1]));
    }
}
