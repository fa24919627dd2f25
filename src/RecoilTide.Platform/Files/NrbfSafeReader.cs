using System.Formats.Nrbf;
using System.Runtime.Serialization;
using System.Text;

namespace RecoilTide.Platform;

/// <summary>
/// Decodes an MS-NRBF stream into records without loading any type, so untrusted bytes can only ever
/// come back as data or as "not readable". The caller maps a closed set of record names to its classes.
/// </summary>
public static class NrbfSafeReader
{
    /// <summary>The root class record of <paramref name="data"/>, or null with the reason.</summary>
    public static ClassRecord? TryDecodeRoot(byte[] data, int maxBytes, out string? failure)
    {
        if (data.Length == 0)
        {
            failure = "the file is empty";
            return null;
        }

        if (data.Length > maxBytes)
        {
            failure = "the file is larger than " + maxBytes + " bytes";
            return null;
        }

        if (!NrbfDecoder.StartsWithPayloadHeader(data))
        {
            failure = "the file does not start with a serialization header";
            return null;
        }

        try
        {
            using var stream = new MemoryStream(data, writable: false);
            ClassRecord root = NrbfDecoder.DecodeClassRecord(stream, new PayloadOptions(), leaveOpen: true);

            // the decoder stops at MessageEnd; anything after it means the file is not what we wrote
            if (stream.Position != stream.Length)
            {
                failure = (stream.Length - stream.Position) + " bytes follow the end of the stream";
                return null;
            }

            failure = null;
            return root;
        }
        catch (Exception e) when (IsMalformed(e))
        {
            failure = e.GetType().Name + ": " + e.Message;
            return null;
        }
    }

    /// <summary>True for the exceptions that decoding or mapping records throws on bad input.</summary>
    public static bool IsMalformed(Exception e) =>
        e is SerializationException or NotSupportedException or DecoderFallbackException or EndOfStreamException
            or IOException or InvalidCastException or InvalidOperationException or KeyNotFoundException
            or FormatException or ArgumentException or OverflowException or InvalidDataException;
}
