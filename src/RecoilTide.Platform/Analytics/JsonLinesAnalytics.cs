using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace RecoilTide.Platform.Analytics;

/// <summary>
/// Analytics kept on this machine: each event is one JSON line appended to "analytics.jsonl" in a folder,
/// with its UTC time, its name and its parameters with their types; the file is rotated to
/// "analytics.jsonl.1" (replacing the older one) before it would pass 1 MiB. The user properties are one
/// small JSON object beside it, "analytics-user.json", written atomically at each change and read back at
/// start. The events file stays open between events. A write that fails is logged (once until writes work again) and the event is dropped.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsClient, IDisposable
{
    public const string EventsFileName = "analytics.jsonl";
    public const string RotatedSuffix = ".1";
    public const string UserPropertiesFileName = "analytics-user.json";
    public const long DefaultRotateAtBytes = 1024 * 1024;

    /// <summary>A user-properties file larger than this is not read.</summary>
    private const long MaxUserPropertiesBytes = 1024 * 1024;

    private readonly Func<DateTime> utcNow;
    private readonly long rotateAtBytes;
    private static readonly JsonEncodedText TimeKey = JsonEncodedText.Encode("time");
    private static readonly JsonEncodedText NameKey = JsonEncodedText.Encode("name");
    private static readonly JsonEncodedText ParametersKey = JsonEncodedText.Encode("parameters");
    private static readonly JsonEncodedText TypeKey = JsonEncodedText.Encode("type");
    private static readonly JsonEncodedText ValueKey = JsonEncodedText.Encode("value");
    private static readonly JsonEncodedText StringType = JsonEncodedText.Encode("string");
    private static readonly JsonEncodedText IntType = JsonEncodedText.Encode("int");
    private static readonly JsonEncodedText LongType = JsonEncodedText.Encode("long");
    private static readonly JsonEncodedText DoubleType = JsonEncodedText.Encode("double");
    private static readonly JsonEncodedText NaNText = JsonEncodedText.Encode("NaN");
    private static readonly JsonEncodedText InfinityText = JsonEncodedText.Encode("Infinity");
    private static readonly JsonEncodedText NegativeInfinityText = JsonEncodedText.Encode("-Infinity");

    private readonly ArrayBufferWriter<byte> line = new(1024);
    private readonly Utf8JsonWriter writer;
    private readonly ArrayBufferWriter<byte> properties = new(256);
    private readonly Utf8JsonWriter propertiesWriter;
    // sorted by name, as the file lists them; read by index, so writing the file walks it without an enumerator
    // room for a property per item and the rest from the start: a new one is then no reason to grow
    private readonly SortedList<string, string> userProperties = new(64, StringComparer.Ordinal);
    private FileStream? events;
    private bool failing;

    public JsonLinesAnalytics(string folder, bool enabled = true, Func<DateTime>? utcNow = null, long rotateAtBytes = DefaultRotateAtBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAtBytes, 256);
        Folder = folder;
        EventsPath = Path.Combine(folder, EventsFileName);
        UserPropertiesPath = Path.Combine(folder, UserPropertiesFileName);
        Enabled = enabled;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.rotateAtBytes = rotateAtBytes;
        writer = new Utf8JsonWriter(line);
        propertiesWriter = new Utf8JsonWriter(properties);
        ReadUserProperties();
    }

    public string Folder { get; }

    public bool Enabled { get; set; }

    public string EventsPath { get; }

    public string UserPropertiesPath { get; }

    /// <summary>The user properties as they stand, by name.</summary>
    public IReadOnlyDictionary<string, string> UserProperties => userProperties;

    public void LogEvent(string name, string parameterName, string? parameterValue) =>
        LogEvent(name, [AnalyticsParameter.String(parameterName, parameterValue)]);

    public void LogEvent(string name, string parameterName, int parameterValue) =>
        LogEvent(name, [AnalyticsParameter.Int(parameterName, parameterValue)]);

    public void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters)
    {
        if (!Enabled)
        {
            return;
        }

        if (string.IsNullOrEmpty(name))
        {
            Log.Error("JsonLinesAnalytics/LogEvent", "An event without a name is not logged");
            return;
        }

        // one writer and one buffer for every line, and the time formatted on the stack: an event logged
        // in the middle of play allocates nothing
        line.Clear();
        writer.Reset(line);
        writer.WriteStartObject();
        Span<char> time = stackalloc char[32];
        utcNow().ToUniversalTime().TryFormat(time, out int timeLength, "yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture);
        writer.WriteString(TimeKey, time[..timeLength]);
        writer.WriteString(NameKey, name);
        writer.WriteStartArray(ParametersKey);
        foreach (AnalyticsParameter parameter in parameters)
        {
            writer.WriteStartObject();
            writer.WriteString(NameKey, parameter.Name);
            writer.WriteString(TypeKey, TypeName(parameter.Type));
            switch (parameter.Type)
            {
                case AnalyticsValueType.String:
                    writer.WriteString(ValueKey, parameter.StringValue);
                    break;
                case AnalyticsValueType.Double when !double.IsFinite(parameter.DoubleValue):
                    // JSON has no number for these
                    writer.WriteString(ValueKey, double.IsNaN(parameter.DoubleValue) ? NaNText : parameter.DoubleValue > 0 ? InfinityText : NegativeInfinityText);
                    break;
                case AnalyticsValueType.Double:
                    writer.WriteNumber(ValueKey, parameter.DoubleValue);
                    break;
                default:
                    writer.WriteNumber(ValueKey, parameter.IntegerValue);
                    break;
            }

            writer.WriteEndObject();
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
        writer.Flush();
        line.Write("\n"u8);
        Append(line.WrittenSpan);
    }

    /// <summary>Closes the events file (it is kept open between events).</summary>
    public void Dispose()
    {
        events?.Dispose();
        events = null;
        writer.Dispose();
        propertiesWriter.Dispose();
    }

    public void SetUserProperty(string name, string? value)
    {
        if (!Enabled)
        {
            return;
        }

        if (string.IsNullOrEmpty(name))
        {
            Log.Error("JsonLinesAnalytics/SetUserProperty", "A user property without a name is not set");
            return;
        }

        if (value is null ? !userProperties.Remove(name) : userProperties.TryGetValue(name, out string? old) && old == value)
        {
            return;
        }

        if (value is not null)
        {
            userProperties[name] = value;
        }

        try
        {
            AtomicFile.WriteAllBytes(UserPropertiesPath, UserPropertiesJson());
            WorksAgain("SetUserProperty", UserPropertiesPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed("SetUserProperty", UserPropertiesPath, e);
        }
    }

    /// <summary>The user properties as one compact JSON object, in a kept buffer: the bytes the serializer
    /// gives for the sorted dictionary, without the string it makes on the way.</summary>
    private ReadOnlySpan<byte> UserPropertiesJson()
    {
        properties.Clear();
        propertiesWriter.Reset(properties);
        propertiesWriter.WriteStartObject();
        for (int i = 0; i < userProperties.Count; i++)
        {
            propertiesWriter.WriteString(userProperties.GetKeyAtIndex(i), userProperties.GetValueAtIndex(i));
        }

        propertiesWriter.WriteEndObject();
        propertiesWriter.Flush();
        return properties.WrittenSpan;
    }

    private static JsonEncodedText TypeName(AnalyticsValueType type) => type switch
    {
        AnalyticsValueType.String => StringType,
        AnalyticsValueType.Int => IntType,
        AnalyticsValueType.Long => LongType,
        _ => DoubleType,
    };

    private void Append(ReadOnlySpan<byte> bytes)
    {
        string path = EventsPath;
        try
        {
            if (events is null)
            {
                Directory.CreateDirectory(Folder);
                events = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }

            if (events.Length > 0 && events.Length + bytes.Length > rotateAtBytes)
            {
                events.Dispose();
                events = null;
                File.Move(path, path + RotatedSuffix, overwrite: true);
                events = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete, bufferSize: 0);
            }

            events.Write(bytes);
            WorksAgain("LogEvent", path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // whatever is open may be half-broken: open afresh at the next event
            events?.Dispose();
            events = null;
            Failed("LogEvent", path, e);
        }
    }

    private void WorksAgain(string operation, string path)
    {
        if (failing)
        {
            failing = false;
            Log.Info("JsonLinesAnalytics/" + operation, "Writing " + path + " works again");
        }
    }

    private void Failed(string operation, string path, Exception e)
    {
        if (!failing)
        {
            failing = true;
            Log.Error("JsonLinesAnalytics/" + operation, "Cannot write " + path + ": " + e.Message.ReplaceLineEndings(" ") + "; analytics are dropped until it works again");
        }
    }

    private void ReadUserProperties()
    {
        string path = UserPropertiesPath;
        if (FileProbe.Kind(path) != FileKind.Regular)
        {
            return;
        }

        try
        {
            if (new FileInfo(path).Length > MaxUserPropertiesBytes)
            {
                throw new InvalidDataException("it is larger than " + MaxUserPropertiesBytes + " bytes");
            }

            Dictionary<string, string>? read = JsonSerializer.Deserialize<Dictionary<string, string>>(File.ReadAllText(path));
            foreach (KeyValuePair<string, string> pair in read ?? [])
            {
                if (pair.Key.Length > 0 && pair.Value is not null)
                {
                    userProperties[pair.Key] = pair.Value;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or InvalidDataException or NotSupportedException)
        {
            Log.Error("JsonLinesAnalytics/ReadUserProperties", "Cannot read " + path + " (" + e.Message.ReplaceLineEndings(" ") + "); the user properties start empty");
        }
    }
}
