namespace RecoilTide.Platform.Input;

/// <summary>
/// Which keys and gamepad button do each <see cref="InputAction"/>: two keys and one button each. The host
/// reads them every frame to turn the devices into <see cref="InputState.Held"/> and the aim keys; the
/// options' controls list changes them. One key or button does one thing at a time: two actions used at
/// the same time (a round's aim and the pause, say) never share one, while an aim direction and a menu
/// direction, never used together, may (the arrows do both out of the box).
/// </summary>
/// <remarks>
/// Nothing a player binds can lock them out: Escape always pauses and goes back (it is the first key of
/// <see cref="InputAction.Pause"/>, and aborts a capture), Tab and Shift+Tab always move the focus, the
/// left stick always walks the menus, and the confirm keeps a key and the pause and the confirm each keep
/// a gamepad button whatever is moved onto other actions. The mouse works on every screen too.
/// </remarks>
public sealed class ControlBindings
{
    public const int ActionCount = 10;

    /// <summary>Every action in the controls list's order.</summary>
    public static readonly InputAction[] Actions =
    [
        InputAction.AimUp, InputAction.AimDown, InputAction.AimLeft, InputAction.AimRight, InputAction.Pause,
        InputAction.Confirm, InputAction.MenuUp, InputAction.MenuDown, InputAction.MenuLeft, InputAction.MenuRight,
    ];

    /// <summary>Every key the host reports while a capture runs (the reserved ones too, so the capture
    /// can say why they cannot be bound, and Escape can abort it).</summary>
    public static readonly InputKey[] WatchedKeys = BuildWatchedKeys();

    private static readonly PadButton[] AllPadButtons = BuildPadButtons();

    private readonly InputKey[] keys = new InputKey[ActionCount * 2];
    private readonly PadButton[] pads = new PadButton[ActionCount];

    /// <summary>Nothing bound; <see cref="Defaults"/> gives the game's own.</summary>
    public ControlBindings()
    {
    }

    /// <summary>Counts the changes, so a label showing a binding can tell when to read it again.</summary>
    public int Version { get; private set; }

    /// <summary>Every gamepad button a binding may use.</summary>
    public static ReadOnlySpan<PadButton> PadButtons => AllPadButtons;

    /// <summary>The game's own controls, as they have always been: WASD or the arrows aim, Escape or P or
    /// Start pause and go back, Enter or Space or A confirm, the arrows and the D-pad walk the menus.</summary>
    public static ControlBindings Defaults()
    {
        var b = new ControlBindings();
        b.SetDefaults();
        return b;
    }

    public InputKey Key(InputAction action, int slot) => keys[(int)action * 2 + slot];

    public InputKey Key(InputAction action, BindingSlot slot) => slot == BindingSlot.Pad
        ? throw new ArgumentOutOfRangeException(nameof(slot), slot, "A gamepad slot holds no key")
        : keys[(int)action * 2 + (int)slot];

    public PadButton Pad(InputAction action) => pads[(int)action];

    /// <summary>True when one of the action's keys is <paramref name="key"/>.</summary>
    public bool HasKey(InputAction action, InputKey key) => key != InputKey.None && (Key(action, 0) == key || Key(action, 1) == key);

    /// <summary>The game's own controls again.</summary>
    public void SetDefaults()
    {
        Array.Clear(keys);
        Array.Clear(pads);
        SetRaw(InputAction.AimUp, InputKey.W, InputKey.Up, PadButton.None);
        SetRaw(InputAction.AimDown, InputKey.S, InputKey.Down, PadButton.None);
        SetRaw(InputAction.AimLeft, InputKey.A, InputKey.Left, PadButton.None);
        SetRaw(InputAction.AimRight, InputKey.D, InputKey.Right, PadButton.None);
        SetRaw(InputAction.Pause, InputKey.Escape, InputKey.P, PadButton.Start);
        SetRaw(InputAction.Confirm, InputKey.Enter, InputKey.Space, PadButton.A);
        SetRaw(InputAction.MenuUp, InputKey.Up, InputKey.None, PadButton.DPadUp);
        SetRaw(InputAction.MenuDown, InputKey.Down, InputKey.None, PadButton.DPadDown);
        SetRaw(InputAction.MenuLeft, InputKey.Left, InputKey.None, PadButton.DPadLeft);
        SetRaw(InputAction.MenuRight, InputKey.Right, InputKey.None, PadButton.DPadRight);
        Version++;
    }

    /// <summary>Takes every binding of <paramref name="other"/>.</summary>
    public void CopyFrom(ControlBindings other)
    {
        other.keys.CopyTo(keys, 0);
        other.pads.CopyTo(pads, 0);
        Version++;
    }

    /// <summary>The same keys and buttons on every action.</summary>
    public bool SameAs(ControlBindings other) => keys.AsSpan().SequenceEqual(other.keys) && pads.AsSpan().SequenceEqual(other.pads);

    /// <summary>Sets an action's three slots as they stand, unchecked (a file being read; <see cref="Problem"/> judges the whole).</summary>
    public void SetRaw(InputAction action, InputKey first, InputKey second, PadButton pad)
    {
        keys[(int)action * 2] = first;
        keys[(int)action * 2 + 1] = second;
        pads[(int)action] = pad;
        Version++;
    }

    /// <summary>Two actions that are used at the same time, so they cannot share a key or button.</summary>
    public static bool Overlap(InputAction a, InputAction b)
    {
        if (a == b)
        {
            return true;
        }

        bool aRound = IsAim(a), bRound = IsAim(b);
        bool aMenus = IsMenu(a), bMenus = IsMenu(b);

        // an aim direction and a menu direction are never used together: a round has no focus to move
        return !((aRound && bMenus) || (aMenus && bRound));
    }

    public static bool IsAim(InputAction action) => action is InputAction.AimUp or InputAction.AimDown or InputAction.AimLeft or InputAction.AimRight;

    public static bool IsMenu(InputAction action) => action is InputAction.MenuUp or InputAction.MenuDown or InputAction.MenuLeft or InputAction.MenuRight;

    /// <summary>The slot that cannot change: Escape, the pause's first key.</summary>
    public static bool IsFixed(InputAction action, BindingSlot slot) => action == InputAction.Pause && slot == BindingSlot.FirstKey;

    /// <summary>Actions the screens cannot be used without: they keep a gamepad button, and the confirm a key.</summary>
    private static bool NeedsPad(InputAction action) => action is InputAction.Pause or InputAction.Confirm;

    private static bool NeedsKey(InputAction action) => action == InputAction.Confirm;

    /// <summary>Why <paramref name="key"/> cannot be bound to anything, or null when it can.</summary>
    public static string? ReservedReason(InputKey key) => key switch
    {
        InputKey.None => "That key cannot be bound",
        InputKey.Escape => "Esc always pauses and goes back",
        InputKey.Tab => "Tab always moves between buttons",
        InputKey.F11 => "F11 always switches fullscreen",
        InputKey.LeftShift or InputKey.RightShift => "Shift goes with Tab to move back",
        InputKey.LeftAlt or InputKey.RightAlt => "Alt goes with Enter to switch fullscreen",
        InputKey.LeftWindows or InputKey.RightWindows => "That key belongs to the system",
        _ => Enum.IsDefined(key) ? null : "That key cannot be bound",
    };

    /// <summary>A key that types a character, so a text field takes it and it presses nothing while typing.</summary>
    public static bool TypesText(InputKey key) =>
        key is (>= InputKey.A and <= InputKey.Z) or (>= InputKey.D0 and <= InputKey.D9) or InputKey.Space
            or (>= InputKey.NumPad0 and <= InputKey.Divide) or (>= InputKey.OemSemicolon and <= InputKey.OemTilde)
            or (>= InputKey.OemOpenBrackets and <= InputKey.OemQuotes) or InputKey.OemBackslash;

    /// <summary>What binding <paramref name="key"/> to a key slot would do.</summary>
    public BindingProposal Propose(InputAction action, BindingSlot slot, InputKey key)
    {
        if (slot == BindingSlot.Pad)
        {
            throw new ArgumentOutOfRangeException(nameof(slot), slot, "A gamepad slot takes a gamepad button");
        }

        if (ReservedReason(key) is { } reserved)
        {
            return new BindingProposal(action, slot, key, PadButton.None, reserved);
        }

        if (IsFixed(action, slot))
        {
            return new BindingProposal(action, slot, key, PadButton.None, ReservedReason(InputKey.Escape));
        }

        InputKey old = Key(action, slot);
        if (old == key)
        {
            return new BindingProposal(action, slot, key, PadButton.None, Unchanged: true);
        }

        BindingSlot otherSlotOfAction = slot == BindingSlot.FirstKey ? BindingSlot.SecondKey : BindingSlot.FirstKey;
        if (Key(action, otherSlotOfAction) == key)
        {
            // already the action's other key: the two swap places
            return new BindingProposal(action, slot, key, PadButton.None, Other: action, OtherSlot: otherSlotOfAction, OtherKeyAfter: old);
        }

        if (KeyHolder(key, action, exceptAction: action) is not (InputAction other, BindingSlot otherSlot))
        {
            return new BindingProposal(action, slot, key, PadButton.None);
        }

        InputKey after = InputKey.None;
        BindingSlot otherKeySlot = otherSlot == BindingSlot.FirstKey ? BindingSlot.SecondKey : BindingSlot.FirstKey;
        if (NeedsKey(other) && Key(other, otherKeySlot) == InputKey.None)
        {
            // it must keep a key: it takes the one this slot gives up, if that one is free for it
            if (old == InputKey.None || KeyHolder(old, other, exceptAction: action) is not null)
            {
                return new BindingProposal(action, slot, key, PadButton.None,
                    KeyName(key) + " is the only key for " + ActionName(other) + ", which needs one", other, otherSlot);
            }

            after = old;
        }

        return new BindingProposal(action, slot, key, PadButton.None, Other: other, OtherSlot: otherSlot, OtherKeyAfter: after);
    }

    /// <summary>What binding <paramref name="button"/> to the action's gamepad slot would do.</summary>
    public BindingProposal Propose(InputAction action, PadButton button)
    {
        if (button == PadButton.None || !Enum.IsDefined(button))
        {
            return new BindingProposal(action, BindingSlot.Pad, InputKey.None, button, "That button cannot be bound");
        }

        PadButton old = Pad(action);
        if (old == button)
        {
            return new BindingProposal(action, BindingSlot.Pad, InputKey.None, button, Unchanged: true);
        }

        if (PadHolder(button, action, exceptAction: action) is not InputAction other)
        {
            return new BindingProposal(action, BindingSlot.Pad, InputKey.None, button);
        }

        PadButton after = PadButton.None;
        if (NeedsPad(other))
        {
            if (old == PadButton.None || PadHolder(old, other, exceptAction: action) is not null)
            {
                return new BindingProposal(action, BindingSlot.Pad, InputKey.None, button,
                    PadName(button) + " is the only button for " + ActionName(other) + ", which needs one", other, BindingSlot.Pad);
            }

            after = old;
        }

        return new BindingProposal(action, BindingSlot.Pad, InputKey.None, button, Other: other, OtherSlot: BindingSlot.Pad, OtherPadAfter: after);
    }

    /// <summary>Makes a proposal true: the slot takes its key or button, and the action that held it takes
    /// what the proposal says. A refused or unchanged proposal changes nothing.</summary>
    public void Apply(BindingProposal proposal)
    {
        if (proposal.Refusal is not null || proposal.Unchanged)
        {
            return;
        }

        if (proposal.Other is InputAction other)
        {
            if (proposal.OtherSlot == BindingSlot.Pad)
            {
                pads[(int)other] = proposal.OtherPadAfter;
            }
            else
            {
                keys[(int)other * 2 + (int)proposal.OtherSlot] = proposal.OtherKeyAfter;
            }
        }

        if (proposal.Slot == BindingSlot.Pad)
        {
            pads[(int)proposal.Action] = proposal.Pad;
        }
        else
        {
            keys[(int)proposal.Action * 2 + (int)proposal.Slot] = proposal.Key;
        }

        Version++;
    }

    /// <summary>What is wrong with the bindings as a whole (a key on two actions used together, a reserved
    /// key, a lock-out), or null when they can be played with.</summary>
    public string? Problem()
    {
        foreach (InputAction action in Actions)
        {
            if (Key(action, 0) != InputKey.Escape && action == InputAction.Pause)
            {
                return "the pause's first key is not Escape";
            }

            for (int slot = 0; slot < 2; slot++)
            {
                InputKey key = Key(action, slot);
                if (key == InputKey.None || (action == InputAction.Pause && slot == 0))
                {
                    continue;
                }

                if (ReservedReason(key) is { } reason)
                {
                    return ActionName(action) + " has " + KeyName(key) + ": " + reason;
                }

                if (slot == 1 && Key(action, 0) == key)
                {
                    return ActionName(action) + " has " + KeyName(key) + " twice";
                }

                if (KeyHolder(key, action, exceptAction: action) is (InputAction other, _))
                {
                    return KeyName(key) + " is on both " + ActionName(other) + " and " + ActionName(action);
                }
            }

            PadButton pad = Pad(action);
            if (pad != PadButton.None && PadHolder(pad, action, exceptAction: action) is InputAction holder)
            {
                return PadName(pad) + " is on both " + ActionName(holder) + " and " + ActionName(action);
            }

            if (NeedsKey(action) && Key(action, 0) == InputKey.None && Key(action, 1) == InputKey.None)
            {
                return ActionName(action) + " has no key";
            }

            if (NeedsPad(action) && pad == PadButton.None)
            {
                return ActionName(action) + " has no gamepad button";
            }
        }

        return null;
    }

    /// <summary>The action (other than <paramref name="exceptAction"/>) used together with <paramref name="with"/>
    /// that holds <paramref name="key"/>, and in which slot.</summary>
    private (InputAction, BindingSlot)? KeyHolder(InputKey key, InputAction with, InputAction exceptAction)
    {
        foreach (InputAction other in Actions)
        {
            if (other == exceptAction || !Overlap(with, other))
            {
                continue;
            }

            if (Key(other, 0) == key)
            {
                return (other, BindingSlot.FirstKey);
            }

            if (Key(other, 1) == key)
            {
                return (other, BindingSlot.SecondKey);
            }
        }

        return null;
    }

    private InputAction? PadHolder(PadButton button, InputAction with, InputAction exceptAction)
    {
        foreach (InputAction other in Actions)
        {
            if (other != exceptAction && Overlap(with, other) && Pad(other) == button)
            {
                return other;
            }
        }

        return null;
    }

    /// <summary>The action's name in the controls list.</summary>
    public static string ActionName(InputAction action) => action switch
    {
        InputAction.AimUp => "Aim up",
        InputAction.AimDown => "Aim down",
        InputAction.AimLeft => "Aim left",
        InputAction.AimRight => "Aim right",
        InputAction.Pause => "Pause / back",
        InputAction.Confirm => "Confirm",
        InputAction.MenuUp => "Menu up",
        InputAction.MenuDown => "Menu down",
        InputAction.MenuLeft => "Menu left",
        InputAction.MenuRight => "Menu right",
        _ => action.ToString(),
    };

    /// <summary>The action's keys as a player reads them: "Esc or P"; "none" without any.</summary>
    public string KeysText(InputAction action)
    {
        InputKey first = Key(action, 0), second = Key(action, 1);
        if (first == InputKey.None)
        {
            return second == InputKey.None ? "none" : KeyName(second);
        }

        return second == InputKey.None ? KeyName(first) : KeyName(first) + " or " + KeyName(second);
    }

    /// <summary>The action's gamepad button as a player reads it ("Start"); "none" without one.</summary>
    public string PadText(InputAction action) => Pad(action) == PadButton.None ? "none" : PadName(Pad(action));

    /// <summary>A key's name as the keyboard shows it.</summary>
    public static string KeyName(InputKey key) => key switch
    {
        InputKey.None => "—",
        InputKey.Back => "Backspace",
        InputKey.Escape => "Esc",
        InputKey.PageUp => "Page Up",
        InputKey.PageDown => "Page Down",
        InputKey.Delete => "Del",
        InputKey.Insert => "Ins",
        >= InputKey.D0 and <= InputKey.D9 => ((char)('0' + (key - InputKey.D0))).ToString(),
        >= InputKey.NumPad0 and <= InputKey.NumPad9 => "Num " + (char)('0' + (key - InputKey.NumPad0)),
        InputKey.Multiply => "Num *",
        InputKey.Add => "Num +",
        InputKey.Subtract => "Num -",
        InputKey.Decimal => "Num .",
        InputKey.Divide => "Num /",
        InputKey.LeftShift => "Left Shift",
        InputKey.RightShift => "Right Shift",
        InputKey.LeftControl => "Left Ctrl",
        InputKey.RightControl => "Right Ctrl",
        InputKey.LeftAlt => "Left Alt",
        InputKey.RightAlt => "Right Alt",
        InputKey.LeftWindows or InputKey.RightWindows => "System key",
        InputKey.OemSemicolon => ";",
        InputKey.OemPlus => "=",
        InputKey.OemComma => ",",
        InputKey.OemMinus => "-",
        InputKey.OemPeriod => ".",
        InputKey.OemQuestion => "/",
        InputKey.OemTilde => "`",
        InputKey.OemOpenBrackets => "[",
        InputKey.OemPipe => "\\",
        InputKey.OemCloseBrackets => "]",
        InputKey.OemQuotes => "'",
        InputKey.OemBackslash => "\\ (left)",
        _ => key.ToString(),
    };

    /// <summary>A gamepad button's name as the pad shows it.</summary>
    public static string PadName(PadButton button) => button switch
    {
        PadButton.None => "—",
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.LeftStick => "Left stick",
        PadButton.RightStick => "Right stick",
        PadButton.DPadUp => "D-pad up",
        PadButton.DPadDown => "D-pad down",
        PadButton.DPadLeft => "D-pad left",
        PadButton.DPadRight => "D-pad right",
        _ => button.ToString(),
    };

    private static InputKey[] BuildWatchedKeys()
    {
        var list = new List<InputKey>();
        foreach (InputKey key in Enum.GetValues<InputKey>())
        {
            if (key != InputKey.None)
            {
                list.Add(key);
            }
        }

        return [.. list];
    }

    private static PadButton[] BuildPadButtons()
    {
        var list = new List<PadButton>();
        foreach (PadButton button in Enum.GetValues<PadButton>())
        {
            if (button != PadButton.None)
            {
                list.Add(button);
            }
        }

        return [.. list];
    }
}
