using System.Buffers.Binary;
using System.Numerics;
using RecoilTide.Platform;
using RecoilTide.Platform.Input;

namespace RecoilTide.Replays;

/// <summary>
/// Records a run as it is played: at each frame's start, what the game is about to read from
/// <see cref="InputState"/> (after the host's devices or a test wrote it) with the frame's length and the
/// screen's size, only the parts that changed; the application's pauses between frames; and what the
/// autoplay bot did, which does not go through the input. The bytes go into fixed chunks, allocated
/// rarely (the first is there from the start), so steady play allocates nothing.
/// </summary>
public sealed class ReplayRecorder
{
    /// <summary>One chunk of the stream: at about 12 bytes a frame, some five minutes of a bot's play.</summary>
    public const int ChunkBytes = 1024 * 1024;

    /// <summary>The stream stops growing here, so that the replay still fits a file: a longer run keeps its first part.</summary>
    public const long MaxStreamBytes = 192L * 1024 * 1024;

    private readonly List<byte[]> chunks = [];

    // the next chunk, made ahead between rounds (see Reserve)
    private byte[]? spare;
    private readonly byte[] scratch = new byte[64 + (ReplayFrames.MaxTyped * 2)];
    private int chunkUsed;
    private long length;
    private long lastRecordFrame;
    private long framesBegun;
    private bool frameOpen;
    private long sealedLength;

    private bool any;
    private float dt;
    private int width;
    private int height;
    private Vector2 pointer;
    private byte flags;
    private InputButtons held;
    private Vector2 stick;
    private Vector2 keys;
    private InputKey pressedKey;
    private PadButton pressedPad;
    private Vector2 botAim;
    private bool botAimKnown;

    public ReplayRecorder(int seed, ReplayOptions options, IReadOnlyList<StartingFile> startingFiles, string? gameVersion = null)
    {
        Seed = seed;
        Options = options;
        StartingFiles = startingFiles;
        GameVersion = gameVersion ?? ReplayFile.CurrentVersion;
        chunks.Add(new byte[ChunkBytes]);
    }

    public int Seed { get; }

    public ReplayOptions Options { get; }

    public IReadOnlyList<StartingFile> StartingFiles { get; }

    public string GameVersion { get; }

    /// <summary>True once the run outgrew <see cref="MaxStreamBytes"/>: the frames after it are not recorded.</summary>
    public bool Full { get; private set; }

    /// <summary>Frames begun so far.</summary>
    public long FramesRecorded => framesBegun;

    /// <summary>Bytes of the frame stream so far.</summary>
    public long StreamBytes => length;

    /// <summary>Call just before each engine update, with the frame's length: records the input the frame will read.</summary>
    public void BeginFrame(Engine engine, float deltaTime)
    {
        ArgumentNullException.ThrowIfNull(engine);
        Seal();
        if (Full)
        {
            return;
        }

        InputState state = engine.GetSystem<InputSystem>().State;
        byte nowFlags = (byte)((state.PointerInView ? 1 : 0) | (state.PrimaryDown ? 2 : 0) | (state.TextEntry ? 4 : 0) | (state.BindingCapture ? 8 : 0));
        InputParts parts = InputParts.None;
        if (!any)
        {
            parts = InputParts.Whole;
        }
        else
        {
            parts |= BitConverter.SingleToInt32Bits(dt) != BitConverter.SingleToInt32Bits(deltaTime) ? InputParts.FrameSeconds : 0;
            parts |= width != engine.Screen.Width || height != engine.Screen.Height ? InputParts.Screen : 0;
            parts |= !Same(pointer, state.PointerPosition) ? InputParts.Pointer : 0;
            parts |= flags != nowFlags ? InputParts.Flags : 0;
            parts |= held != state.Held ? InputParts.Held : 0;
            parts |= !Same(stick, state.RightStick) ? InputParts.RightStick : 0;
            parts |= !Same(keys, state.DirectionKeys) ? InputParts.DirectionKeys : 0;
            parts |= pressedKey != state.PressedKey || pressedPad != state.PressedPadButton ? InputParts.BindingPress : 0;
        }

        ReadOnlySpan<char> typed = state.Typed;
        parts |= typed.Length > 0 ? InputParts.Typed : 0;
        any = true;
        dt = deltaTime;
        width = engine.Screen.Width;
        height = engine.Screen.Height;
        pointer = state.PointerPosition;
        flags = nowFlags;
        held = state.Held;
        stick = state.RightStick;
        keys = state.DirectionKeys;
        pressedKey = state.PressedKey;
        pressedPad = state.PressedPadButton;

        long frame = framesBegun++;
        frameOpen = true;
        if (parts == InputParts.None)
        {
            return;
        }

        Span<byte> s = scratch;
        BinaryPrimitives.WriteUInt16LittleEndian(s, (ushort)parts);
        int n = 2;
        if ((parts & InputParts.FrameSeconds) != 0)
        {
            n = PutSingle(s, n, dt);
        }

        if ((parts & InputParts.Screen) != 0)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[n..], width);
            BinaryPrimitives.WriteInt32LittleEndian(s[(n + 4)..], height);
            n += 8;
        }

        if ((parts & InputParts.Pointer) != 0)
        {
            n = PutVector(s, n, pointer);
        }

        if ((parts & InputParts.Flags) != 0)
        {
            s[n++] = flags;
        }

        if ((parts & InputParts.Held) != 0)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[n..], (int)held);
            n += 4;
        }

        if ((parts & InputParts.RightStick) != 0)
        {
            n = PutVector(s, n, stick);
        }

        if ((parts & InputParts.DirectionKeys) != 0)
        {
            n = PutVector(s, n, keys);
        }

        if ((parts & InputParts.BindingPress) != 0)
        {
            BinaryPrimitives.WriteInt32LittleEndian(s[n..], (int)pressedKey);
            BinaryPrimitives.WriteInt32LittleEndian(s[(n + 4)..], (int)pressedPad);
            n += 8;
        }

        if ((parts & InputParts.Typed) != 0)
        {
            int count = Math.Min(typed.Length, ReplayFrames.MaxTyped);
            s[n++] = (byte)count;
            for (int i = 0; i < count; i++)
            {
                BinaryPrimitives.WriteUInt16LittleEndian(s[n..], typed[i]);
                n += 2;
            }
        }

        Record(frame, ReplayRecord.Input, s[..n]);
    }

    /// <summary>The application was sent to the background (true) or brought back, between frames.</summary>
    public void Pause(bool paused)
    {
        Seal();
        if (!Full)
        {
            Span<byte> s = scratch;
            s[0] = paused ? (byte)1 : (byte)0;
            Record(framesBegun, ReplayRecord.Pause, s[..1]);
        }
    }

    /// <summary>What the pause screen said of a replay kept, between frames: it shows again when played back.</summary>
    public void KeepNote(bool kept, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Seal();
        if (Full)
        {
            return;
        }

        int length = Math.Min(text.Length, ReplayFrames.MaxNote);
        byte[] payload = new byte[1 + 5 + (length * 2)];
        payload[0] = kept ? (byte)1 : (byte)0;
        int n = PutVarInt(payload, 1, (uint)length);
        for (int i = 0; i < length; i++)
        {
            BinaryPrimitives.WriteUInt16LittleEndian(payload.AsSpan(n), text[i]);
            n += 2;
        }

        Record(framesBegun, ReplayRecord.KeepNote, payload.AsSpan(0, n));
    }

    /// <summary>The bot's aim this frame: recorded only when it differs from the last one.</summary>
    public void BotAim(Vector2 aim)
    {
        if (botAimKnown && Same(aim, botAim))
        {
            return;
        }

        botAimKnown = true;
        botAim = aim;
        Span<byte> s = scratch;
        int n = PutVector(s, 0, aim);
        RecordInFrame(ReplayRecord.BotAim, s[..n]);
    }

    /// <summary>Something else the bot did this frame (see <see cref="ReplayRecord"/>), with its indices.</summary>
    public void BotAction(ReplayRecord action, int first = 0, int second = 0)
    {
        Span<byte> s = scratch;
        int n = 0;
        if (action is ReplayRecord.BotUpgradeGun or ReplayRecord.BotUpgradePowerup or ReplayRecord.BotEquipGun or ReplayRecord.BotEquipDrop)
        {
            n = PutVarInt(s, n, (uint)first);
        }

        if (action == ReplayRecord.BotEquipDrop)
        {
            n = PutVarInt(s, n, (uint)second);
        }

        RecordInFrame(action, s[..n]);
    }

    /// <summary>Makes the next chunk now unless the one being filled still has a whole chunk's room: called
    /// between rounds, so that the stream's growth falls there and not in the middle of a round (a round
    /// of the window's rates takes about a chunk in six minutes).</summary>
    public void Reserve()
    {
        if (spare is null && !Full && chunks[^1].Length - chunkUsed < ChunkBytes && length + ChunkBytes <= MaxStreamBytes)
        {
            spare = new byte[ChunkBytes];
        }
    }

    /// <summary>The replay of the run so far: every frame begun and ended, with what was recorded in them.</summary>
    public ReplayData Snapshot()
    {
        // a pause recorded since the last frame belongs to a frame not played yet: left out
        long frames = framesBegun;
        long bytes = frameOpen ? length : sealedLength;
        var stream = new byte[bytes];
        long copied = 0;
        foreach (byte[] chunk in chunks)
        {
            int take = (int)Math.Min(chunk.Length, bytes - copied);
            if (take <= 0)
            {
                break;
            }

            Array.Copy(chunk, 0, stream, copied, take);
            copied += take;
        }

        return new ReplayData
        {
            GameVersion = GameVersion,
            Seed = Seed,
            Options = Options,
            StartingFiles = StartingFiles,
            FrameCount = frames,
            Stream = stream,
        };
    }

    /// <summary>The frame that ran is whole: what follows belongs to the next.</summary>
    private void Seal()
    {
        if (frameOpen)
        {
            frameOpen = false;
            sealedLength = length;
        }
    }

    private void RecordInFrame(ReplayRecord kind, ReadOnlySpan<byte> payload)
    {
        // the bot runs inside a frame; outside one (a test's direct call) it belongs to the next
        Record(frameOpen ? framesBegun - 1 : framesBegun, kind, payload);
    }

    private void Record(long frame, ReplayRecord kind, ReadOnlySpan<byte> payload)
    {
        if (Full)
        {
            return;
        }

        Span<byte> head = stackalloc byte[11];
        int n = PutVarInt(head, 0, (ulong)(frame - lastRecordFrame));
        head[n++] = (byte)kind;
        if (length + n + payload.Length > MaxStreamBytes)
        {
            Full = true;
            Log.Error("ReplayRecorder/Record", "The run outgrew what a replay holds; the replay keeps its first " + framesBegun + " frames");
            return;
        }

        lastRecordFrame = frame;
        Append(head[..n]);
        Append(payload);
    }

    private void Append(ReadOnlySpan<byte> data)
    {
        while (data.Length > 0)
        {
            byte[] chunk = chunks[^1];
            if (chunkUsed == chunk.Length)
            {
                chunk = spare ?? new byte[ChunkBytes];
                spare = null;
                chunks.Add(chunk);
                chunkUsed = 0;
            }

            int take = Math.Min(data.Length, chunk.Length - chunkUsed);
            data[..take].CopyTo(chunk.AsSpan(chunkUsed));
            chunkUsed += take;
            length += take;
            data = data[take..];
        }
    }

    private static bool Same(Vector2 a, Vector2 b) =>
        BitConverter.SingleToInt32Bits(a.X) == BitConverter.SingleToInt32Bits(b.X) && BitConverter.SingleToInt32Bits(a.Y) == BitConverter.SingleToInt32Bits(b.Y);

    private static int PutSingle(Span<byte> s, int n, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(s[n..], value);
        return n + 4;
    }

    private static int PutVector(Span<byte> s, int n, Vector2 value) => PutSingle(s, PutSingle(s, n, value.X), value.Y);

    private static int PutVarInt(Span<byte> s, int n, ulong value)
    {
        while (value >= 0x80)
        {
            s[n++] = (byte)(value | 0x80);
            value >>= 7;
        }

        s[n++] = (byte)value;
        return n;
    }
}
