using System.Buffers;
using System.Globalization;
using System.Text.Json;

namespace RecoilTide.Platform.Analytics;

/// <summary>
/// Analytics kept on this machine: each event is one JSON line appended to "analytics.jsonl" in a folder,
/// with its UTC time, its name and its parameters with their types; the file is rotated to
/// "analytics.jsonl.1" (replacing the older one) before it would pass 1 MiB. The user properties are one
/// small JSON object beside it, "analytics-user.json", written atomically at each change and read back at
/// start. A write that fails is logged (once until writes work again) and the event is dropped.
/// </summary>
public sealed class JsonLinesAnalytics : IAnalyticsClient
{
    public const string EventsFileName = "analytics.jsonl";
    public const string RotatedSuffix = ".1";
    public const string UserPropertiesFileName = "analytics-user.json";
    public const long DefaultRotateAtBytes = 1024 * 1024;

    /// <summary>A user-properties file larger than this is not read.</summary>
    private const long MaxUserPropertiesBytes = 1024 * 1024;

    private readonly Func<DateTime> utcNow;
    private readonly long rotateAtBytes;
    private readonly ArrayBufferWriter<byte> line = new(512);
    private readonly SortedDictionary<string, string> userProperties = new(StringComparer.Ordinal);
    private long eventsLength = -1;
    private bool failing;

    public JsonLinesAnalytics(string folder, bool enabled = true, Func<DateTime>? utcNow = null, long rotateAtBytes = DefaultRotateAtBytes)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(rotateAtBytes, 256);
        Folder = folder;
        Enabled = enabled;
        this.utcNow = utcNow ?? (() => DateTime.UtcNow);
        this.rotateAtBytes = rotateAtBytes;
        ReadUserProperties();
    }

    public string Folder { get; }

    public bool Enabled { get; set; }

    public string EventsPath => Path.Combine(Folder, EventsFileName);

    public string UserPropertiesPath => Path.Combine(Folder, UserPropertiesFileName);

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

        line.Clear();
        using (var writer = new Utf8JsonWriter(line))
        {
            writer.WriteStartObject();
            writer.WriteString("time", utcNow().ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            writer.WriteString("name", name);
            writer.WriteStartArray("parameters");
            foreach (AnalyticsParameter parameter in parameters)
            {
                writer.WriteStartObject();
                writer.WriteString("name", parameter.Name);
                writer.WriteString("type", TypeName(parameter.Type));
                switch (parameter.Type)
                {
                    case AnalyticsValueType.String:
                        writer.WriteString("value", parameter.StringValue);
                        break;
                    case AnalyticsValueType.Double when !double.IsFinite(parameter.DoubleValue):
                        // JSON has no number for these
                        writer.WriteString("value", parameter.DoubleValue.ToString(CultureInfo.InvariantCulture));
                        break;
                    case AnalyticsValueType.Double:
                        writer.WriteNumber("value", parameter.DoubleValue);
                        break;
                    default:
                        writer.WriteNumber("value", parameter.IntegerValue);
                        break;
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        line.Write("\n"u8);
        Append(line.WrittenSpan);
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

        Write(() => AtomicFile.WriteAllText(UserPropertiesPath, JsonSerializer.Serialize(userProperties)), "SetUserProperty", UserPropertiesPath);
    }

    private static string TypeName(AnalyticsValueType type) => type switch
    {
        AnalyticsValueType.String => "string",
        AnalyticsValueType.Int => "int",
        AnalyticsValueType.Long => "long",
        _ => "double",
    };

    private void Append(ReadOnlySpan<byte> bytes)
    {
        string path = EventsPath;
        byte[] copy = bytes.ToArray();
        Write(
            () =>
            {
                if (eventsLength < 0)
                {
                    Directory.CreateDirectory(Folder);
                    eventsLength = File.Exists(path) ? new FileInfo(path).Length : 0;
                }

                if (eventsLength > 0 && eventsLength + copy.Length > rotateAtBytes)
                {
                    File.Move(path, path + RotatedSuffix, overwrite: true);
                    eventsLength = 0;
                }

                using (var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read))
                {
                    stream.Write(copy);
                }

                eventsLength += copy.Length;
            },
            "LogEvent",
            path);
    }

    private void Write(Action write, string operation, string path)
    {
        try
        {
            write();
            if (failing)
            {
                failing = false;
                Log.Info("JsonLinesAnalytics/" + operation, "Writing " + path + " works again");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // the length on disk is unknown now: measure it again at the next event
            eventsLength = -1;
            if (!failing)
            {
                failing = true;
                Log.Error("JsonLinesAnalytics/" + operation, "Cannot write " + path + ": " + e.Message.ReplaceLineEndings(" ") + "; analytics are dropped until it works again");
            }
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
