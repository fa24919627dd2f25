/*
 * Replays a recorded frame stream through one forward-only cursor that the host side and the bot
 * side share. For each frame the host calls BeginFrame, which applies pauses, notes and input,
 * then stops at the frame's first bot record. While that frame runs, the bot calls
 * TryTakeBotAction until it returns false and passes each action to Perform. Records hold only
 * what changed, so the last known input is kept here and written out again every frame.
 */
using System.Numerics;
using RecoilTide.Core;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;

namespace RecoilTide.Replays;

/// <summary>
/// Plays a checked replay back: before each frame it puts the recorded input into <see cref="InputState"/>
/// (over whatever the devices wrote), the screen's size and the recorded pauses, and gives the host the
/// frame's length; in the frame, the autoplay bot takes the recorded actions in place of its own choices.
/// </summary>
public sealed class ReplayPlayer(ReplayData data)
{
    /// <summary>
    /// A mutable struct that moves as it reads: made readonly, this field would be copied on each
    /// call and the position would never advance.
    /// </summary>
    private ReplayFrames.Reader reader = new(data.Stream);
    private long framesPlayed;
    /// <summary>
    /// This and the fields below hold the input last read. The first record of a checked stream
    /// with frames is a whole input at frame 0, so it replaces these starting values before they
    /// are used.
    /// </summary>
    private float dt = 1f / 300f;
    private int width;
    private int height;
    private Vector2 pointer;
    private byte flags = 1;
    private InputButtons held;
    private Vector2 stick;
    private Vector2 keys;
    private InputKey pressedKey;
    private PadButton pressedPad;

    public ReplayData Data { get; } = data;

    public long FrameCount => Data.FrameCount;

    public long FramesPlayed => framesPlayed;

    /// <summary>
    /// Turns true as soon as BeginFrame has prepared the last frame, before the engine has run it:
    /// with 3 frames, right after the third call.
    /// </summary>
    public bool Finished => framesPlayed >= Data.FrameCount;

    /// <summary>The bot's recorded aim, as of the current frame.</summary>
    public Vector2 BotAim { get; private set; }

    /// <summary>Applies the next frame's recorded input to <paramref name="engine"/> and returns the frame's length.</summary>
    public float BeginFrame(Engine engine, Action<bool>? pause = null)
    {
        ArgumentNullException.ThrowIfNull(engine);
        long frame = framesPlayed;
        InputState state = engine.GetSystem<InputSystem>().State;
        // Typed characters belong to a single frame and are not carried over like the other parts.
        state.ClearTyped();
        // Several records can share a frame. With a pause, an input and a bot aim all at frame 10,
        // the first two are applied here and the loop stops at the third. At the end of the stream
        // PeekFrame gives long.MaxValue, which ends the loop too.
        while (reader.PeekFrame() <= frame)
        {
            long at = reader.PeekFrame();
            if (at == frame && IsBots(reader.PeekKind()))
            {
                // the bot's actions are taken in the frame, by the bot itself
                break;
            }

            reader.TryNext(out _, out ReplayRecord kind);
            if (at < frame)
            {
                // left over from a frame that did not take it (its bot was not there): dropped
                reader.Skip(kind);
                // The payload still had to be skipped, since a record carries no total length and
                // the next one starts right where it ends.
                continue;
            }

            if (kind == ReplayRecord.KeepNote)
            {
                ShowNote();
            }
            else if (kind == ReplayRecord.Pause)
            {
                bool paused = reader.Byte() != 0;
                if (pause is not null)
                {
                    // A given callback takes the place of the engine's own pause event; the two
                    // are never both raised.
                    pause(paused);
                }
                else
                {
                    engine.RaiseApplicationPause(paused);
                }
            }
            else
            {
                ReadInput(state);
            }
        }

        // Written even when the frame had no record, because no record means the input is
        // unchanged while the devices may have written something else.
        engine.Screen.Width = width;
        engine.Screen.Height = height;
        state.PointerPosition = pointer;
        // The bits match those ReplayRecorder packs: 5, for example, is pointer in view (1) plus
        // text entry (4).
        state.PointerInView = (flags & 1) != 0;
        state.PrimaryDown = (flags & 2) != 0;
        state.TextEntry = (flags & 4) != 0;
        state.BindingCapture = (flags & 8) != 0;
        state.PressedKey = pressedKey;
        state.PressedPadButton = pressedPad;
        state.Held = held;
        state.RightStick = stick;
        state.DirectionKeys = keys;
        framesPlayed++;
        return dt;
    }

    /// <summary>The bot's next recorded action in the running frame, if any; its aim is taken on the way.</summary>
    public bool TryTakeBotAction(out ReplayRecord action, out int first, out int second)
    {
        // BeginFrame has already counted the running frame, so its number is one less.
        long frame = framesPlayed - 1;
        first = 0;
        second = 0;
        while (reader.PeekFrame() == frame && IsBots(reader.PeekKind()))
        {
            reader.TryNext(out _, out action);
            switch (action)
            {
                case ReplayRecord.BotAim:
                    BotAim = new Vector2(reader.Single(), reader.Single());
                    // Goes round the while loop again: an aim is stored but not returned. For an
                    // aim followed by a gun upgrade with index 2, one call sets BotAim and returns
                    // the upgrade with first = 2.
                    continue;
                case ReplayRecord.BotUpgradeGun or ReplayRecord.BotUpgradePowerup or ReplayRecord.BotEquipGun:
                    first = reader.Index();
                    return true;
                case ReplayRecord.BotEquipDrop:
                    first = reader.Index();
                    second = reader.Index();
                    return true;
                // Play, open shop and close shop have no payload, so both indices stay 0.
                default:
                    return true;
            }
        }

        action = default;
        return false;
    }

    /// <summary>Does what the bot did: the same calls, in the same order.</summary>
    public static void Perform(ReplayRecord action, int first, int second)
    {
        // The record is already consumed by now, so with no registry or manager present the action
        // is simply lost.
        ReferenceManager? registry = ReferenceManager.instance;
        switch (action)
        {
            case ReplayRecord.BotPlay:
                registry?.GameManager?.PlayButtonPressed();
                break;
            case ReplayRecord.BotOpenShop:
                registry?.UiManager?.OnShopButtonPressed();
                break;
            case ReplayRecord.BotCloseShop:
                registry?.UiManager?.OnShopBackButtonPressed();
                break;
            case ReplayRecord.BotUpgradeGun:
                registry?.PurchaseManager?.UpgradeGun(first);
                break;
            case ReplayRecord.BotUpgradePowerup:
                registry?.PurchaseManager?.UpgradePowerup(first);
                break;
            case ReplayRecord.BotEquipGun:
                registry?.PurchaseManager?.EquipGun(first);
                break;
            case ReplayRecord.BotEquipDrop:
                registry?.PurchaseManager?.EquipDrop(first, second);
                break;
            default:
                break;
        }
    }

    /// <summary>
    /// Every kind not named here counts as the bot's, so a new host-side kind must be added or
    /// BeginFrame will stop at it.
    /// </summary>
    private static bool IsBots(ReplayRecord kind) => kind is not (ReplayRecord.Input or ReplayRecord.Pause or ReplayRecord.KeepNote);

    private void ShowNote()
    {
        bool kept = reader.Byte() != 0;
        int length = reader.Index();
        // Notes up to 256 characters use the stack; a checked stream allows up to
        // ReplayFrames.MaxNote.
        Span<char> text = length <= 256 ? stackalloc char[length] : new char[length];
        for (int i = 0; i < length; i++)
        {
            text[i] = reader.Char();
        }

        // Reached only after the whole note is read, so the cursor stays aligned even when there
        // is no UI to show it.
        ReferenceManager.instance?.UiManager?.ShowReplayNote(new string(text), kept);
    }

    private void ReadInput(InputState state)
    {
        // The parts follow in the fixed order ReplayRecorder writes them, with nothing between
        // them. Reading one out of order, or leaving one out, would misread everything after it.
        InputParts parts = reader.Parts();
        if ((parts & InputParts.FrameSeconds) != 0)
        {
            dt = reader.Single();
        }

        if ((parts & InputParts.Screen) != 0)
        {
            width = reader.Int32();
            height = reader.Int32();
        }

        if ((parts & InputParts.Pointer) != 0)
        {
            pointer = new Vector2(reader.Single(), reader.Single());
        }

        if ((parts & InputParts.Flags) != 0)
        {
            flags = reader.Byte();
        }

        if ((parts & InputParts.Held) != 0)
        {
            held = (InputButtons)reader.Int32();
        }

        if ((parts & InputParts.RightStick) != 0)
        {
            stick = new Vector2(reader.Single(), reader.Single());
        }

        if ((parts & InputParts.DirectionKeys) != 0)
        {
            keys = new Vector2(reader.Single(), reader.Single());
        }

        if ((parts & InputParts.BindingPress) != 0)
        {
            pressedKey = (InputKey)reader.Int32();
            pressedPad = (PadButton)reader.Int32();
        }

        if ((parts & InputParts.Typed) != 0)
        {
            int count = reader.Byte();
            for (int i = 0; i < count; i++)
            {
                state.Type(reader.Char());
            }
        }
    }
}
