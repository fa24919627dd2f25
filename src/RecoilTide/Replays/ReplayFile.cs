using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using RecoilTide.Platform;

namespace RecoilTide.Replays;

/// <summary>The run-changing launch options a replay repeats.</summary>
public sealed record ReplayOptions
{
    public bool Autoplay { get; init; }

    public bool AutoplayShops { get; init; }

    public bool AutoplayIdle { get; init; }

    public bool HoldRound { get; init; }

    public bool FailServices { get; init; }

    public bool NoAnalytics { get; init; }

    public string? Gun { get; init; }

    /// <summary>--equip's items; null when it was not given (an empty list equips nothing).</summary>
    public IReadOnlyList<string>? Equip { get; init; }

    public string? Profile { get; init; }
}

/// <summary>A file of the data folder as the run found it at its start.</summary>
public sealed record StartingFile(string RelativePath, byte[] Bytes);

/// <summary>
/// Everything a run depends on: the game's version, the seed, the launch options that change play, the
/// data folder's files at the start, the number of frames, and what the game read in each of them (see
/// <see cref="ReplayFrames"/>).
/// </summary>
public sealed class ReplayData
{
    public required string GameVersion { get; init; }

    public required int Seed { get; init; }

    public required ReplayOptions Options { get; init; }

    public required IReadOnlyList<StartingFile> StartingFiles { get; init; }

    public required long FrameCount { get; init; }

    /// <summary>The encoded frames.</summary>
    public required byte[] Stream { get; init; }
}

/// <summary>Why a replay file cannot be played, in one line that names the file.</summary>
public sealed class ReplayFileException(string message) : Exception(message);

/// <summary>
/// The replay file: "RTREPLAY", a format version (16 bits), then the game's version, the seed, the options,
/// the starting files, the frame count and the frames, and last a SHA-256 of every byte before it. A file is
/// checked whole before anything of it is used: a truncated or altered file fails the hash and is refused,
/// never half-played, and so is one made by another version of the game.
/// </summary>
public static class ReplayFile
{
    public const string Extension = ".rtreplay";

    public const ushort FormatVersion = 1;

    /// <summary>The largest replay file read or written; a bigger one is refused by its length unread.</summary>
    public const long MaxBytes = 256L * 1024 * 1024;

    private const int HashBytes = 32;

    private static readonly byte[] Magic = "RTREPLAY"u8.ToArray();

    /// <summary>This build's version: the game assembly's informational version (with the commit it was built from).</summary>
    public static string CurrentVersion { get; } =
        typeof(ReplayFile).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ??
        typeof(ReplayFile).Assembly.GetName().Version?.ToString() ?? "unknown";

    public static byte[] Encode(ReplayData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        using var memory = new MemoryStream();
        using (var writer = new BinaryWriter(memory, Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(Magic);
            writer.Write(FormatVersion);
            writer.Write(data.GameVersion);
            writer.Write(data.Seed);
            ReplayOptions o = data.Options;
            int flags = (o.Autoplay ? 1 : 0) | (o.AutoplayShops ? 2 : 0) | (o.AutoplayIdle ? 4 : 0) | (o.HoldRound ? 8 : 0) |
                (o.FailServices ? 16 : 0) | (o.NoAnalytics ? 32 : 0);
            writer.Write((byte)flags);
            WriteOptional(writer, o.Gun);
            writer.Write(o.Equip?.Count ?? -1);
            foreach (string item in o.Equip ?? [])
            {
                writer.Write(item);
            }

            WriteOptional(writer, o.Profile);
            writer.Write(data.StartingFiles.Count);
            foreach (StartingFile file in data.StartingFiles)
            {
                writer.Write(file.RelativePath);
                writer.Write(file.Bytes.Length);
                writer.Write(file.Bytes);
            }

            writer.Write(data.FrameCount);
            writer.Write(data.Stream.Length);
            writer.Write(data.Stream);
        }

        memory.Write(SHA256.HashData(memory.GetBuffer().AsSpan(0, (int)memory.Length)));
        return memory.ToArray();
    }

    /// <summary>The replay in <paramref name="bytes"/>, checked whole: its hash, format, version and every frame.</summary>
    public static ReplayData Decode(ReadOnlySpan<byte> bytes, string name, string? expectedVersion = null)
    {
        expectedVersion ??= CurrentVersion;
        bool truncatedMagic = bytes.Length < Magic.Length && Magic.AsSpan().StartsWith(bytes);
        if (!truncatedMagic && (bytes.Length < Magic.Length || !bytes[..Magic.Length].SequenceEqual(Magic)))
        {
            throw new ReplayFileException(name + " is not a Recoil Tide replay.");
        }

        if (truncatedMagic || bytes.Length < Magic.Length + 2 + HashBytes ||
            !SHA256.HashData(bytes[..^HashBytes]).AsSpan().SequenceEqual(bytes[^HashBytes..]))
        {
            throw new ReplayFileException(name + " is damaged or truncated (its checksum does not match); nothing of it was played.");
        }

        using var memory = new MemoryStream(bytes[..^HashBytes].ToArray(), writable: false);
        using var reader = new BinaryReader(memory, Encoding.UTF8);
        try
        {
            reader.ReadBytes(Magic.Length);
            ushort format = reader.ReadUInt16();
            if (format != FormatVersion)
            {
                throw new ReplayFileException(name + " has replay format " + format + "; this game plays format " + FormatVersion + ".");
            }

            string version = reader.ReadString();
            if (!string.Equals(version, expectedVersion, StringComparison.Ordinal))
            {
                throw new ReplayFileException(name + " was recorded by Recoil Tide " + version + "; this is " + expectedVersion +
                    ", which would play it differently, so it is not played.");
            }

            int seed = reader.ReadInt32();
            int flags = reader.ReadByte();
            string? gun = ReadOptional(reader);
            int equipCount = reader.ReadInt32();
            if (equipCount is < -1 or > 64)
            {
                throw new InvalidDataException("equip count");
            }

            string[]? equip = equipCount < 0 ? null : new string[equipCount];
            for (int i = 0; i < equipCount; i++)
            {
                equip![i] = reader.ReadString();
            }

            string? profile = ReadOptional(reader);
            int fileCount = reader.ReadInt32();
            if (fileCount is < 0 or > 4096)
            {
                throw new InvalidDataException("file count");
            }

            var files = new StartingFile[fileCount];
            for (int i = 0; i < fileCount; i++)
            {
                string path = reader.ReadString();
                if (!StartingFiles.IsSafeRelativePath(path))
                {
                    throw new InvalidDataException("file name");
                }

                files[i] = new StartingFile(path, ReadBlock(reader, memory));
            }

            long frames = reader.ReadInt64();
            byte[] stream = ReadBlock(reader, memory);
            if (memory.Position != memory.Length || frames < 0)
            {
                throw new InvalidDataException("trailing bytes");
            }

            // every frame is read once now, so a fault is found before the first one plays
            ReplayFrames.Validate(stream, frames);
            return new ReplayData
            {
                GameVersion = version,
                Seed = seed,
                Options = new ReplayOptions
                {
                    Autoplay = (flags & 1) != 0,
                    AutoplayShops = (flags & 2) != 0,
                    AutoplayIdle = (flags & 4) != 0,
                    HoldRound = (flags & 8) != 0,
                    FailServices = (flags & 16) != 0,
                    NoAnalytics = (flags & 32) != 0,
                    Gun = gun,
                    Equip = equip,
                    Profile = profile,
                },
                StartingFiles = files,
                FrameCount = frames,
                Stream = stream,
            };
        }
        catch (Exception e) when (e is EndOfStreamException or InvalidDataException or IOException or DecoderFallbackException or FormatException)
        {
            throw new ReplayFileException(name + " is damaged (" + e.Message + "); nothing of it was played.");
        }
    }

    /// <summary>
    /// Reads and checks the replay at <paramref name="path"/>: a missing file, a folder, FIFO or device, or
    /// a file over <see cref="MaxBytes"/> is refused before it is opened or read.
    /// </summary>
    public static ReplayData Load(string path, string? expectedVersion = null)
    {
        FileKind kind = FileProbe.Kind(path);
        if (kind == FileKind.Missing)
        {
            throw new ReplayFileException(path + " does not exist.");
        }

        if (kind != FileKind.Regular)
        {
            throw new ReplayFileException(AtomicFile.NotAFile(path, kind) + ".");
        }

        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxBytes)
            {
                throw new ReplayFileException(path + " is " + (length / (1024 * 1024)) + " MB, more than a replay can be (" + (MaxBytes / (1024 * 1024)) + " MB); it is not read.");
            }

            return Decode(File.ReadAllBytes(path), path, expectedVersion);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ReplayFileException(path + " cannot be read: " + e.Message.ReplaceLineEndings(" "));
        }
    }

    /// <summary>Writes the replay whole or not at all; the reason when it could not be written, else null.</summary>
    public static string? Save(string path, ReplayData data)
    {
        try
        {
            byte[] bytes = Encode(data);
            if (bytes.Length > MaxBytes)
            {
                return "the replay would be " + (bytes.Length / (1024 * 1024)) + " MB, more than a replay can be";
            }

            AtomicFile.WriteAllBytes(path, bytes);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message.ReplaceLineEndings(" ");
        }
    }

    private static byte[] ReadBlock(BinaryReader reader, MemoryStream memory)
    {
        int length = reader.ReadInt32();
        if (length < 0 || length > memory.Length - memory.Position)
        {
            throw new InvalidDataException("a block runs past the end");
        }

        return reader.ReadBytes(length);
    }

    private static void WriteOptional(BinaryWriter writer, string? text)
    {
        writer.Write(text is not null);
        if (text is not null)
        {
            writer.Write(text);
        }
    }

    private static string? ReadOptional(BinaryReader reader) => reader.ReadBoolean() ? reader.ReadString() : null;
}
