using System.Globalization;
using System.Text;
using System.Text.Json;
using RecoilTide.Persistence;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;
using RecoilTide.Platform.UI;

namespace RecoilTide.Presentation;

/// <summary>
/// The player's key and gamepad bindings: read from bindings.json at start into the input system's
/// <see cref="ControlBindings"/> (which the host maps the devices through), changed on the controls list
/// by capturing the next key or button pressed for a slot, and written again, atomically, after every
/// change. A key that another action used at the same time holds asks which of the two keeps it.
/// </summary>
public sealed class BindingsManager : Component
{
    /// <summary>The record's name: the file is "bindings.json" in the data folder, beside settings.json.</summary>
    public const string FileName = "bindings";

    public const string IdleText = "Choose a slot, then press the key or gamepad button for it.";

    /// <summary>The labels of the controls list's slots, three to an action (two keys, the gamepad button),
    /// in <see cref="ControlBindings.Actions"/>' order.</summary>
    public TextLabel?[] slotLabels = new TextLabel?[ControlBindings.ActionCount * 3];

    /// <summary>The slots' buttons, in the labels' order (the fixed Escape's is not interactable).</summary>
    public Button?[] slotButtons = new Button?[ControlBindings.ActionCount * 3];

    /// <summary>The line under the title: what to press now, or what the last press did.</summary>
    public TextLabel? statusText;

    /// <summary>The question when a key is already in use, hidden until then.</summary>
    public GameObject? conflictDialog;

    public TextLabel? conflictText;

    /// <summary>The dialog card's pop as it opens.</summary>
    public ScaleTween? conflictPop;

    private ControlBindings? bindings;
    private InputSystem? input;
    private int shownVersion = -1;
    private InputAction capturingAction;
    private BindingSlot capturingSlot;
    private bool capturing;
    private long captureFrame;
    private bool pointerWasDown;
    private BindingProposal? pending;

    /// <summary>False when a damaged file could not be kept aside: it is then never written over.</summary>
    private bool writable = true;

    /// <summary>The bindings in use (the input system's own object).</summary>
    public ControlBindings Bindings => bindings ??= Engine.GetSystem<InputSystem>().Bindings;

    /// <summary>A slot waits for its key or button.</summary>
    public bool IsCapturing => capturing;

    /// <summary>The collision waiting for the player's answer, or null.</summary>
    public BindingProposal? PendingConflict => pending;

    /// <summary>What the status line says now.</summary>
    public string Status { get; private set; } = IdleText;

    /// <summary>The keys of an action as a player reads them ("Esc or P"), for a screen that names them.</summary>
    public string KeysText(InputAction action) => Bindings.KeysText(action);

    /// <summary>The gamepad button of an action as a player reads it ("Start").</summary>
    public string PadText(InputAction action) => Bindings.PadText(action);

    /// <summary>Waits for the next key (or, for the gamepad slot, button) to bind to the slot. Escape, the
    /// pause's gamepad button or a click keeps the slot as it was.</summary>
    public void BeginCapture(InputAction action, BindingSlot slot)
    {
        if (ControlBindings.IsFixed(action, slot))
        {
            SetStatus(ControlBindings.ReservedReason(InputKey.Escape) + ".");
            return;
        }

        pending = null;
        conflictDialog?.SetActive(false);
        capturing = true;
        capturingAction = action;
        capturingSlot = slot;
        captureFrame = Engine.Time.FrameCount;
        pointerWasDown = Input.State.PrimaryDown;
        Input.State.BindingCapture = true;
        string name = ControlBindings.ActionName(action);
        SetStatus(slot == BindingSlot.Pad
            ? "Press a gamepad button for " + name + ". Esc or " + ControlBindings.PadName(Bindings.Pad(InputAction.Pause)) + " keeps it as it was."
            : "Press a key for " + name + ". Esc keeps it as it was.");
        RefreshLabels(force: true);
    }

    /// <summary>Stops waiting; the slot keeps what it had.</summary>
    public void CancelCapture()
    {
        if (!capturing)
        {
            return;
        }

        EndCapture();
        SetStatus("Kept as it was.");
    }

    /// <summary>The answer to a collision: the slot takes the key, and the action that had it loses it (or
    /// takes the one this slot gave up, when it must keep one).</summary>
    public void UseForNewAction()
    {
        if (pending is not { } proposal)
        {
            return;
        }

        pending = null;
        conflictDialog?.SetActive(false);
        Apply(proposal);
        FocusSlot(proposal.Action, proposal.Slot);
    }

    /// <summary>The other answer: nothing changes.</summary>
    public void KeepAsItWas()
    {
        if (pending is not { } proposal)
        {
            return;
        }

        pending = null;
        conflictDialog?.SetActive(false);
        SetStatus(proposal.InputName + " stays on " + ControlBindings.ActionName(proposal.Other!.Value) + ".");
        FocusSlot(proposal.Action, proposal.Slot);
    }

    /// <summary>The list is gone: a capture stops and an open question is dropped, nothing changed.</summary>
    public void CloseList()
    {
        EndCapture();
        pending = null;
        conflictDialog?.SetActive(false);
        SetStatus(IdleText);
    }

    /// <summary>The game's own controls on every action, written at once.</summary>
    public void ResetToDefaults()
    {
        EndCapture();
        pending = null;
        conflictDialog?.SetActive(false);
        Bindings.SetDefaults();
        Save();
        SetStatus("Every control is back to the game's own.");
    }

    /// <summary>What pressing <paramref name="key"/> (or <paramref name="button"/>) does while a slot waits:
    /// the host's report, or a test's.</summary>
    public void Captured(InputKey key, PadButton button)
    {
        if (!capturing)
        {
            return;
        }

        PadButton pausePad = Bindings.Pad(InputAction.Pause);
        if (key == InputKey.Escape || (button != PadButton.None && button == pausePad))
        {
            CancelCapture();
            return;
        }

        InputAction action = capturingAction;
        BindingSlot slot = capturingSlot;
        BindingProposal proposal;
        if (slot == BindingSlot.Pad)
        {
            if (button == PadButton.None)
            {
                return;
            }

            proposal = Bindings.Propose(action, button);
        }
        else
        {
            if (key == InputKey.None)
            {
                return;
            }

            proposal = Bindings.Propose(action, slot, key);
        }

        EndCapture();
        if (proposal.Refusal is { } refusal)
        {
            SetStatus(refusal + ".");
            FocusSlot(action, slot);
        }
        else if (proposal.Unchanged)
        {
            SetStatus(ControlBindings.ActionName(action) + " already has " + proposal.InputName + ".");
            FocusSlot(action, slot);
        }
        else if (proposal.Collides)
        {
            pending = proposal;
            if (conflictText is not null)
            {
                conflictText.Text = ConflictQuestion(proposal, Bindings);
            }

            conflictDialog?.SetActive(true);
            conflictPop?.StartTween();
            SetStatus(proposal.InputName + " is in use.");
        }
        else
        {
            Apply(proposal);
            FocusSlot(action, slot);
        }
    }

    /// <summary>The dialog's text for a collision.</summary>
    public static string ConflictQuestion(BindingProposal proposal, ControlBindings bindings)
    {
        string other = ControlBindings.ActionName(proposal.Other!.Value);
        string after = proposal.Slot == BindingSlot.Pad
            ? (proposal.OtherPadAfter == PadButton.None ? other + " is left without a gamepad button." : other + " takes " + ControlBindings.PadName(proposal.OtherPadAfter) + " in its place.")
            : (proposal.OtherKeyAfter == InputKey.None ? other + " keeps " + KeyAfterLoss(proposal, bindings) + "." : other + " takes " + ControlBindings.KeyName(proposal.OtherKeyAfter) + " in its place.");
        return proposal.InputName + " is bound to " + other + ".\nUse it for " + ControlBindings.ActionName(proposal.Action) + " instead? " + after;
    }

    private static string KeyAfterLoss(BindingProposal proposal, ControlBindings bindings)
    {
        InputAction other = proposal.Other!.Value;
        InputKey left = bindings.Key(other, proposal.OtherSlot == BindingSlot.FirstKey ? 1 : 0);
        return left == InputKey.None ? "no key" : "only " + ControlBindings.KeyName(left);
    }

    protected override void Awake()
    {
        // before the first frame's input: the host maps the devices through these from the start
        ControlBindings read = Read(out writable);
        Bindings.CopyFrom(read);
    }

    protected override void OnDisable()
    {
        // a capture never outlives the list: the host must not hold every key back for a screen that is gone
        EndCapture();
    }

    protected override void Update()
    {
        RefreshLabels(force: false);
        if (!capturing || Engine.Time.FrameCount == captureFrame)
        {
            return;
        }

        InputState state = Input.State;
        bool pointerPressed = state.PrimaryDown && !pointerWasDown;
        pointerWasDown = state.PrimaryDown;
        if (pointerPressed)
        {
            // the mouse binds nothing: a click anywhere lets the slot be
            CancelCapture();
            return;
        }

        Captured(state.PressedKey, state.PressedPadButton);
    }

    private InputSystem Input => input ??= Engine.GetSystem<InputSystem>();

    private void Apply(BindingProposal proposal)
    {
        Bindings.Apply(proposal);
        Save();
        SetStatus(ControlBindings.ActionName(proposal.Action) + ": " +
            (proposal.Slot == BindingSlot.Pad ? Bindings.PadText(proposal.Action) : Bindings.KeysText(proposal.Action)) + ".");
    }

    private void EndCapture()
    {
        if (capturing)
        {
            capturing = false;
            Input.State.BindingCapture = false;
            RefreshLabels(force: true);
        }
    }

    private void SetStatus(string text)
    {
        Status = text;
        if (statusText is not null)
        {
            statusText.Text = text;
        }
    }

    private void FocusSlot(InputAction action, BindingSlot slot)
    {
        // a player on keys or a pad goes on from the slot they changed
        EventSystem events = Engine.GetSystem<EventSystem>();
        if (events.FocusVisible && slotButtons[(int)action * 3 + (int)slot] is { } button)
        {
            events.Focus(button);
        }
    }

    private void RefreshLabels(bool force)
    {
        ControlBindings b = Bindings;
        if (!force && b.Version == shownVersion)
        {
            return;
        }

        shownVersion = b.Version;
        for (int i = 0; i < ControlBindings.Actions.Length; i++)
        {
            InputAction action = ControlBindings.Actions[i];
            for (int slot = 0; slot < 3; slot++)
            {
                if (slotLabels[(int)action * 3 + slot] is not { } label)
                {
                    continue;
                }

                string text;
                if (capturing && capturingAction == action && (int)capturingSlot == slot)
                {
                    text = slot == 2 ? "Press a button..." : "Press a key...";
                }
                else
                {
                    text = slot == 2 ? ControlBindings.PadName(b.Pad(action)) : ControlBindings.KeyName(b.Key(action, slot));
                }

                label.Text = text;
            }
        }
    }

    /// <summary>Writes bindings.json from the bindings as they stand.</summary>
    public void Save()
    {
        if (writable)
        {
            SaveData.SaveJSON(ToData(Bindings), FileName);
        }
        else
        {
            Log.Error("BindingsManager/Save", "bindings.json could not be kept aside when it was found damaged; it is left as it is and the change holds for this run only");
        }
    }

    /// <summary>The file's record of <paramref name="bindings"/>.</summary>
    public static BindingsData ToData(ControlBindings bindings)
    {
        var data = new BindingsData();
        foreach (InputAction action in ControlBindings.Actions)
        {
            ActionBindingData entry = EntryOf(data, action);
            var keys = new List<string>(2);
            for (int slot = 0; slot < 2; slot++)
            {
                if (bindings.Key(action, slot) != InputKey.None)
                {
                    keys.Add(bindings.Key(action, slot).ToString());
                }
            }

            entry.keys = [.. keys];
            entry.pad = bindings.Pad(action) == PadButton.None ? string.Empty : bindings.Pad(action).ToString();
        }

        return data;
    }

    private static ActionBindingData EntryOf(BindingsData data, InputAction action) => action switch
    {
        InputAction.AimUp => data.aimUp,
        InputAction.AimDown => data.aimDown,
        InputAction.AimLeft => data.aimLeft,
        InputAction.AimRight => data.aimRight,
        InputAction.Pause => data.pause,
        InputAction.Confirm => data.confirm,
        InputAction.MenuUp => data.menuUp,
        InputAction.MenuDown => data.menuDown,
        InputAction.MenuLeft => data.menuLeft,
        InputAction.MenuRight => data.menuRight,
        _ => throw new ArgumentOutOfRangeException(nameof(action), action, null),
    };

    /// <summary>The entry's name in the file: the action's name with a small first letter ("aimUp").</summary>
    public static string EntryName(InputAction action)
    {
        string name = action.ToString();
        return char.ToLowerInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// The stored bindings. None: the game's own (nothing is written until the player changes one). A
    /// file that cannot be read, is too large or is not a JSON object is renamed aside (never overwritten)
    /// and the game's own are used. In an object, an entry that does not read (a wrong type, a key or
    /// button the game does not know, a reserved key) takes that action's own binding, and an entry the
    /// game does not know is ignored, with one log line naming each; bindings that still cannot be played
    /// with together (one key on two actions used at once) all take the game's own, with one line.
    /// Something at the name that is not a regular file is never opened: it is left alone.
    /// </summary>
    internal static ControlBindings Read(out bool writable)
    {
        writable = true;
        string? text;
        try
        {
            text = SaveData.LoadJSONText(FileName);
        }
        catch (JsonFileException e) when (e.LeftAlone)
        {
            Log.Error("BindingsManager/Load", e.Reason + "; the game starts with its own controls");
            writable = false;
            return ControlBindings.Defaults();
        }
        catch (JsonFileException e)
        {
            writable = KeepAside(e);
            return ControlBindings.Defaults();
        }

        if (text is null)
        {
            return ControlBindings.Defaults();
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
        }
        catch (JsonException e)
        {
            writable = KeepAside(new JsonFileException(SaveData.JsonPath(FileName), e.Message, e));
            return ControlBindings.Defaults();
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Object)
            {
                string kind = document.RootElement.ValueKind.ToString().ToLowerInvariant();
                writable = KeepAside(new JsonFileException(SaveData.JsonPath(FileName), "it holds " + (kind == "null" ? "null" : "a " + kind) + ", not an object"));
                return ControlBindings.Defaults();
            }

            StringBuilder? mended = null;
            ControlBindings read = ReadEntries(document.RootElement, ref mended);
            if (mended is not null)
            {
                Log.Info("BindingsManager/Load", "bindings.json held entries that do not read; " + mended);
            }

            if (read.Problem() is { } problem)
            {
                Log.Info("BindingsManager/Load", "bindings.json cannot be played as it stands (" + problem + "); using the game's own controls");
                return ControlBindings.Defaults();
            }

            return read;
        }
    }

    /// <summary>Every entry of <paramref name="root"/> that reads; the others keep the game's own, each noted.</summary>
    internal static ControlBindings ReadEntries(JsonElement root, ref StringBuilder? mended)
    {
        ControlBindings read = ControlBindings.Defaults();
        ControlBindings defaults = ControlBindings.Defaults();
        foreach (JsonProperty entry in root.EnumerateObject())
        {
            InputAction? action = null;
            foreach (InputAction a in ControlBindings.Actions)
            {
                if (string.Equals(EntryName(a), entry.Name, StringComparison.Ordinal))
                {
                    action = a;
                }
            }

            if (action is not InputAction known)
            {
                Note(ref mended, Cut(entry.Name) + " is not a control the game has; ignored");
                continue;
            }

            if (ReadEntry(entry.Value, known, defaults, out InputKey first, out InputKey second, out PadButton pad) is { } why)
            {
                Note(ref mended, entry.Name + " " + why + "; it takes the game's own, " + defaults.KeysText(known) + " and " + defaults.PadText(known));
                continue;
            }

            read.SetRaw(known, first, second, pad);
        }

        return read;
    }

    /// <summary>One entry's keys and button, or why it does not read.</summary>
    private static string? ReadEntry(JsonElement value, InputAction action, ControlBindings defaults, out InputKey first, out InputKey second, out PadButton pad)
    {
        first = defaults.Key(action, 0);
        second = defaults.Key(action, 1);
        pad = defaults.Pad(action);
        if (value.ValueKind != JsonValueKind.Object)
        {
            return "is " + Cut(value.GetRawText()) + ", not an object";
        }

        if (value.TryGetProperty("keys", out JsonElement keys))
        {
            if (keys.ValueKind != JsonValueKind.Array)
            {
                return "has keys " + Cut(keys.GetRawText()) + ", not a list";
            }

            if (keys.GetArrayLength() > 2)
            {
                return "has " + keys.GetArrayLength() + " keys, more than two";
            }

            var found = new InputKey[2];
            int n = 0;
            foreach (JsonElement k in keys.EnumerateArray())
            {
                if (k.ValueKind != JsonValueKind.String || !Enum.TryParse(k.GetString(), ignoreCase: false, out InputKey key) ||
                    key == InputKey.None || !Enum.IsDefined(key) || int.TryParse(k.GetString(), out _))
                {
                    return "has the key " + Cut(k.GetRawText()) + ", which the game does not know";
                }

                bool escapeFirst = action == InputAction.Pause && n == 0 && key == InputKey.Escape;
                if (!escapeFirst && ControlBindings.ReservedReason(key) is { } reserved)
                {
                    return "has " + k.GetRawText() + " (" + reserved + ")";
                }

                if (n == 1 && found[0] == key)
                {
                    return "has " + k.GetRawText() + " twice";
                }

                found[n++] = key;
            }

            if (action == InputAction.Pause && found[0] != InputKey.Escape)
            {
                return "does not start with \"Escape\", which always pauses";
            }

            first = found[0];
            second = found[1];
        }

        if (value.TryGetProperty("pad", out JsonElement padValue))
        {
            if (padValue.ValueKind != JsonValueKind.String)
            {
                return "has the pad " + Cut(padValue.GetRawText()) + ", not a name";
            }

            string name = padValue.GetString()!;
            if (name.Length == 0)
            {
                pad = PadButton.None;
            }
            else if (Enum.TryParse(name, ignoreCase: false, out PadButton button) && button != PadButton.None && Enum.IsDefined(button) && !int.TryParse(name, out _))
            {
                pad = button;
            }
            else
            {
                return "has the gamepad button " + Cut(padValue.GetRawText()) + ", which the game does not know";
            }
        }

        return null;
    }

    private static string Cut(string text) => text.Length <= 40 ? text : text[..40] + "...";

    private static void Note(ref StringBuilder? mended, string what)
    {
        mended = mended is null ? new StringBuilder() : mended.Append("; ");
        mended.Append(what);
    }

    private static bool KeepAside(JsonFileException e)
    {
        string path = e.FilePath;
        string aside = path + SettingsManager.UnreadableSuffix + DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            Log.Info("BindingsManager/Load", "The bindings file could not be read (" + (e.InnerException?.Message ?? e.Reason) + "); kept it as " +
                Path.GetFileName(aside) + " and started with the game's own controls");
            return true;
        }
        catch (Exception failure) when (failure is IOException or UnauthorizedAccessException)
        {
            // the damaged file stays where it is, untouched
            Log.Error("BindingsManager/Load", "The bindings file " + path + " could not be read nor kept aside (" + failure.Message +
                "); using the game's own controls without saving them");
            return false;
        }
    }
}
