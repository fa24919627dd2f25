using System.Buffers.Binary;

namespace RecoilTide.Replays;

/// <summary>What one record of the frame stream holds.</summary>
public enum ReplayRecord : byte
{
    /// <summary>The input the game read at the frame's start, only the parts that changed (see <see cref="InputParts"/>).</summary>
    Input = 1,

    /// <summary>The application went to the background (1) or came back (0) before the frame.</summary>
    Pause = 2,

    /// <summary>The bot's aim from this frame on (two floats).</summary>
    BotAim = 3,

    /// <summary>The bot pressed Play.</summary>
    BotPlay = 4,

    /// <summary>The bot opened the shop.</summary>
    BotOpenShop = 5,

    /// <summary>The bot bought the next level of a gun (its index).</summary>
    BotUpgradeGun = 6,

    /// <summary>The bot bought the next level of a power-up or passive item (its index).</summary>
    BotUpgradePowerup = 7,

    /// <summary>The bot equipped a gun (its index).</summary>
    BotEquipGun = 8,

    /// <summary>The bot put a power-up (its index) into a slot (from 1).</summary>
    BotEquipDrop = 9,

    /// <summary>The bot left the shop.</summary>
    BotCloseShop = 10,

    /// <summary>Before the frame, the pause screen said what became of a replay kept: kept (1) or not, and the line shown.</summary>
    KeepNote = 11,
}

/// <summary>The parts of an input record, one bit each.</summary>
[Flags]
public enum InputParts : ushort
{
    None = 0,
    FrameSeconds = 1,
    Screen = 2,
    Pointer = 4,
    Flags = 8,
    Held = 16,
    RightStick = 32,
    DirectionKeys = 64,
    Typed = 128,

    /// <summary>The key and the gamepad button pressed while the game waits for one to bind.</summary>
    BindingPress = 256,

    /// <summary>What the first record of a stream carries: everything but typing.</summary>
    Whole = FrameSeconds | Screen | Pointer | Flags | Held | RightStick | DirectionKeys | BindingPress,
}

/// <summary>
/// The frames of a replay, as records: the number of frames since the previous record (a variable-length
/// integer, 0 for the same frame), the record's kind, its payload. A frame whose input equals the last
/// one's and in which the bot did nothing has no record at all. Little-endian throughout.
/// </summary>
public static class ReplayFrames
{
    public const int MaxTyped = 64;

    /// <summary>The longest line a <see cref="ReplayRecord.KeepNote"/> holds.</summary>
    public const int MaxNote = 1024;

    /// <summary>Throws <see cref="InvalidDataException"/> unless every record is whole and known, in frame
    /// order inside <paramref name="frameCount"/>, and the first is a whole input at frame 0.</summary>
    public static void Validate(byte[] stream, long frameCount)
    {
        var reader = new Reader(stream);
        bool first = true;
        while (reader.TryNext(out long frame, out ReplayRecord kind))
        {
            if (frame >= frameCount)
            {
                throw new InvalidDataException("a record lies past the last frame");
            }

            if (first && !(frame == 0 && kind == ReplayRecord.Input && (reader.PeekParts() & InputParts.Whole) == InputParts.Whole))
            {
                throw new InvalidDataException("the frames do not start with the whole input");
            }

            first = false;
            reader.Skip(kind);
        }

        if (first && frameCount > 0)
        {
            throw new InvalidDataException("frames without any input");
        }
    }

    /// <summary>Reads records one by one; every method throws <see cref="InvalidDataException"/> on a short or unknown record.</summary>
    public struct Reader(byte[] bytes)
    {
        private int position;
        private long frame;

        public readonly bool AtEnd => position >= bytes.Length;

        public readonly int Position => position;

        /// <summary>The frame of the next record without moving, or long.MaxValue at the end.</summary>
        public readonly long PeekFrame()
        {
            if (AtEnd)
            {
                return long.MaxValue;
            }

            Reader copy = this;
            return copy.ReadFrameGap() + frame;
        }

        /// <summary>The kind of the next record without moving.</summary>
        public readonly ReplayRecord PeekKind()
        {
            Reader copy = this;
            copy.ReadFrameGap();
            return (ReplayRecord)copy.Byte();
        }

        public bool TryNext(out long recordFrame, out ReplayRecord kind)
        {
            if (AtEnd)
            {
                recordFrame = frame;
                kind = default;
                return false;
            }

            frame += ReadFrameGap();
            recordFrame = frame;
            kind = (ReplayRecord)Byte();
            if (kind is < ReplayRecord.Input or > ReplayRecord.KeepNote)
            {
                throw new InvalidDataException("an unknown record " + (int)kind);
            }

            return true;
        }

        public readonly InputParts PeekParts()
        {
            Need(2);
            return (InputParts)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(position, 2));
        }

        public InputParts Parts()
        {
            Need(2);
            var parts = (InputParts)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(position, 2));
            position += 2;
            return parts;
        }

        /// <summary>Moves over the payload of a record of <paramref name="kind"/>.</summary>
        public void Skip(ReplayRecord kind)
        {
            switch (kind)
            {
                case ReplayRecord.Input:
                    InputParts parts = Parts();
                    if (parts > (InputParts.Whole | InputParts.Typed))
                    {
                        throw new InvalidDataException("an unknown input part");
                    }

                    Take(((parts & InputParts.FrameSeconds) != 0 ? 4 : 0) + ((parts & InputParts.Screen) != 0 ? 8 : 0) +
                        ((parts & InputParts.Pointer) != 0 ? 8 : 0) + ((parts & InputParts.Flags) != 0 ? 1 : 0) +
                        ((parts & InputParts.Held) != 0 ? 4 : 0) + ((parts & InputParts.RightStick) != 0 ? 8 : 0) +
                        ((parts & InputParts.DirectionKeys) != 0 ? 8 : 0) + ((parts & InputParts.BindingPress) != 0 ? 8 : 0));
                    if ((parts & InputParts.Typed) != 0)
                    {
                        int count = Byte();
                        if (count > MaxTyped)
                        {
                            throw new InvalidDataException("more typed characters than a frame takes");
                        }

                        Take(count * 2);
                    }

                    break;
                case ReplayRecord.Pause:
                    Byte();
                    break;
                case ReplayRecord.KeepNote:
                    Byte();
                    int length = Index();
                    if (length > MaxNote)
                    {
                        throw new InvalidDataException("a note longer than a line");
                    }

                    Take(length * 2);
                    break;
                case ReplayRecord.BotAim:
                    Take(8);
                    break;
                case ReplayRecord.BotUpgradeGun or ReplayRecord.BotUpgradePowerup or ReplayRecord.BotEquipGun:
                    Index();
                    break;
                case ReplayRecord.BotEquipDrop:
                    Index();
                    Index();
                    break;
                default:
                    break;
            }
        }

        public byte Byte()
        {
            Need(1);
            return bytes[position++];
        }

        public float Single()
        {
            Need(4);
            float value = BinaryPrimitives.ReadSingleLittleEndian(bytes.AsSpan(position, 4));
            position += 4;
            return value;
        }

        public int Int32()
        {
            Need(4);
            int value = BinaryPrimitives.ReadInt32LittleEndian(bytes.AsSpan(position, 4));
            position += 4;
            return value;
        }

        public char Char()
        {
            Need(2);
            char value = (char)BinaryPrimitives.ReadUInt16LittleEndian(bytes.AsSpan(position, 2));
            position += 2;
            return value;
        }

        /// <summary>A small non-negative index (a variable-length integer).</summary>
        public int Index()
        {
            long value = VarInt();
            if (value > int.MaxValue)
            {
                throw new InvalidDataException("an index out of range");
            }

            return (int)value;
        }

        private long ReadFrameGap() => VarInt();

        private long VarInt()
        {
            long value = 0;
            for (int shift = 0; shift < 63; shift += 7)
            {
                byte b = Byte();
                value |= (long)(b & 0x7F) << shift;
                if ((b & 0x80) == 0)
                {
                    return value;
                }
            }

            throw new InvalidDataException("a number too long");
        }

        private void Take(int count)
        {
            Need(count);
            position += count;
        }

        private readonly void Need(int count)
        {
            if (bytes.Length - position < count)
            {
                throw new InvalidDataException("a record runs past the end");
            }
        }
    }
}
