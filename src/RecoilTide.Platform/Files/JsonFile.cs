using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace RecoilTide.Platform;

/// <summary>
/// Compact JSON of plain objects: one object whose keys are its public instance fields (and members
/// marked [JsonInclude]) in declaration order; properties are left out. Reading makes a new object
/// and fills what the text names; the rest keep their defaults.
/// </summary>
public static class JsonFile
{
    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { FieldsOnly } },
    };

    public static string Serialize<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Parses <paramref name="text"/>; throws <see cref="JsonException"/> when it is not a <typeparamref name="T"/>.</summary>
    public static T Deserialize<T>(string text) =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("The text holds null, not an object.");

    /// <summary>Writes the object's JSON as the whole file, replacing it atomically.</summary>
    public static void Save<T>(string path, T value) => AtomicFile.WriteAllText(path, Serialize(value));

    /// <summary>The object in the file; <see cref="JsonFileException"/> naming the file when it cannot be read or parsed.</summary>
    public static T Load<T>(string path)
    {
        string text = ReadText(path);

        try
        {
            return Deserialize<T>(text);
        }
        catch (Exception e) when (e is JsonException or NotSupportedException or InvalidOperationException or ArgumentException)
        {
            throw new JsonFileException(path, e.Message, e);
        }
    }

    /// <summary>The largest JSON file read: far above any record of ours, and a bound on what a file
    /// put at the name can cost (a sparse file of gigabytes would otherwise be read whole).</summary>
    public const int MaxFileBytes = 1024 * 1024;

    /// <summary>The file's text; <see cref="JsonFileException"/> naming the file when it cannot be read or
    /// is larger than <see cref="MaxFileBytes"/>. Only a regular file is opened: anything else at the name
    /// (a FIFO would hang the read) is left alone.</summary>
    public static string ReadText(string path)
    {
        FileKind kind = FileProbe.Kind(path);
        if (kind is FileKind.Directory or FileKind.Other)
        {
            throw new JsonFileException(path, AtomicFile.NotAFile(path, kind), leftAlone: true);
        }

        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
            if (stream.Length > MaxFileBytes)
            {
                throw new JsonFileException(path, "it is " + stream.Length + " bytes, larger than " + MaxFileBytes);
            }

            using var reader = new StreamReader(stream, System.Text.Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new JsonFileException(path, e.Message, e);
        }
    }

    private static void FieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object)
        {
            return;
        }

        for (int i = info.Properties.Count - 1; i >= 0; i--)
        {
            JsonPropertyInfo property = info.Properties[i];
            MemberInfo? member = property.AttributeProvider as MemberInfo;
            bool included = member?.IsDefined(typeof(JsonIncludeAttribute), inherit: true) == true;
            bool field = member is FieldInfo f && f.IsPublic && !f.IsDefined(typeof(NonSerializedAttribute));
            if (!field && !included)
            {
                info.Properties.RemoveAt(i);
            }
        }
    }
}
