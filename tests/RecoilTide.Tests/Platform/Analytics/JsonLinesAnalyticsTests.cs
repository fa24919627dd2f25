/*
 * Runs JsonLinesAnalytics on a real temporary folder and reads back the files it leaves there.
 * Every test gets its instance from Open, and opening again on the same folder stands for the next
 * start of the game. Events go as lines into one file, which is rotated at a size limit, while
 * user properties are kept in a second file. Where trouble is expected, the log is captured so
 * that the number of lines can be checked as well.
 */
using System.Text.Json;
using RecoilTide.Platform;
using RecoilTide.Platform.Analytics;

namespace RecoilTide.Tests.Platform.Analytics;

public sealed class JsonLinesAnalyticsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so neither the folder nor the clock
    /// carries over from one test to another.
    /// </summary>
    private readonly TempFolder temp = new();
    /// <summary>
    /// Open hands over a function that reads this field, so setting it also moves the clock of an
    /// instance already open.
    /// </summary>
    private DateTime now = new(2026, 3, 14, 15, 9, 26, 535, DateTimeKind.Utc);

    public void Dispose() => temp.Dispose();

    [Fact]
    public void Each_event_is_one_line_with_its_UTC_time_name_and_typed_parameters()
    {
        var analytics = Open();
        analytics.LogEvent("game_start", AnalyticsParameter.String("equipped_gun", "Blaster"), AnalyticsParameter.String("equipped_drop1", null));
        // A local time makes the UTC text depend on the machine's time zone. That is why only the
        // first line is compared with its time, and the others have theirs replaced by TIME.
        now = new DateTime(2026, 3, 14, 17, 0, 0, DateTimeKind.Local);
        analytics.LogEvent("game_over", AnalyticsParameter.Long("score", 1200), AnalyticsParameter.Double("game_time", 42.5), AnalyticsParameter.Long("enemies_killed", 17));
        analytics.LogEvent("save_conflict", "count", 1);
        // The quote and the line break must be escaped, or the event would break its JSON string
        // or spread over two lines.
        analytics.LogEvent("effect_pickup", "name", "DamageBuff \"x\"\n");
        // JSON has no number for NaN, so it is expected as a string while the type stays double.
        analytics.LogEvent("odd", AnalyticsParameter.Double("nan", double.NaN));
        analytics.LogEvent("empty");

        string[] lines = File.ReadAllLines(analytics.EventsPath);
        Assert.Equal(
            [
                """{"time":"2026-03-14T15:09:26.535Z","name":"game_start","parameters":[{"name":"equipped_gun","type":"string","value":"Blaster"},{"name":"equipped_drop1","type":"string","value":null}]}""",
                """{"time":"TIME","name":"game_over","parameters":[{"name":"score","type":"long","value":1200},{"name":"game_time","type":"double","value":42.5},{"name":"enemies_killed","type":"long","value":17}]}""",
                """{"time":"TIME","name":"save_conflict","parameters":[{"name":"count","type":"int","value":1}]}""",
                """{"time":"TIME","name":"effect_pickup","parameters":[{"name":"name","type":"string","value":"DamageBuff \u0022x\u0022\n"}]}""",
                """{"time":"TIME","name":"odd","parameters":[{"name":"nan","type":"double","value":"NaN"}]}""",
                """{"time":"TIME","name":"empty","parameters":[]}""",
            ],
            lines.Select((l, i) => i == 0 ? l : System.Text.RegularExpressions.Regex.Replace(l, "\"time\":\"[^\"]+\"", "\"time\":\"TIME\"")));

        // local clock readings are written in UTC
        Assert.Equal(now.ToUniversalTime(), JsonDocument.Parse(lines[1]).RootElement.GetProperty("time").GetDateTime().ToUniversalTime());
    }

    [Fact]
    public void The_file_is_rotated_before_it_would_pass_the_limit_and_the_older_half_is_replaced()
    {
        // A line here takes about 110 bytes, so nine fit below 1024. The 60 events therefore
        // rotate the file several times, leaving scores 45 to 53 in the rotated file and 54 to 59
        // in the current one.
        const long limit = 1024;
        var analytics = Open(rotateAt: limit);
        int written = 0;
        for (int i = 0; i < 60; i++)
        {
            analytics.LogEvent("game_over", "score", i);
            written++;
            // Checked after every write, since a file that was too long for a moment would look
            // fine after the next rotation. FileInfo remembers the length it has read, so a new
            // one is made each time.
            Assert.True(new FileInfo(analytics.EventsPath).Length <= limit);
        }

        string[] current = File.ReadAllLines(analytics.EventsPath);
        string[] rotated = File.ReadAllLines(analytics.EventsPath + JsonLinesAnalytics.RotatedSuffix);
        Assert.True(new FileInfo(analytics.EventsPath + JsonLinesAnalytics.RotatedSuffix).Length <= limit);

        // nothing between the two files is lost, and the newest lines are in the current one
        int Score(string line) => JsonDocument.Parse(line).RootElement.GetProperty("parameters")[0].GetProperty("value").GetInt32();
        Assert.Equal(59, Score(current[^1]));
        Assert.Equal(Score(rotated[^1]) + 1, Score(current[0]));
        Assert.True(rotated.Length + current.Length < written, "the first rotation's lines were replaced by the second's");

        // a new run goes on from the length on disk
        Open(rotateAt: limit).LogEvent("game_start", "equipped_gun", "Blaster");
        Assert.Equal(current.Length + 1, File.ReadAllLines(analytics.EventsPath).Length);
    }

    [Fact]
    public void User_properties_are_kept_beside_the_events_and_read_back_at_the_next_start()
    {
        var analytics = Open();
        analytics.SetUserProperty("high_score", "1200");
        analytics.SetUserProperty("Blaster_level", "0");
        analytics.SetUserProperty("Blaster_level", "2");
        analytics.SetUserProperty("gone", "1");
        // Null removes the property, so it must be missing after the next start as well.
        analytics.SetUserProperty("gone", null);

        var again = Open();
        Assert.Equal(new Dictionary<string, string> { ["Blaster_level"] = "2", ["high_score"] = "1200" }, again.UserProperties);
        // Setting properties must not create the events file.
        Assert.False(File.Exists(again.EventsPath));
    }

    [Fact]
    public void The_properties_file_holds_what_the_serializer_writes_for_them()
    {
        var analytics = Open();
        analytics.SetUserProperty("high_score", "1200");
        analytics.SetUserProperty("Frost rounds_level", "3");
        analytics.SetUserProperty("quote\"and<tag>&", "ü✓漢 \n\t");
        // Unpaired surrogate halves have no UTF-8 form, so the file must replace them just as the
        // serializer does.
        analytics.SetUserProperty("half\uD800pair", "\uDC00");

        // The comparison is byte for byte, so it also fixes ordinal key order, the escaping and
        // the absence of a byte order mark or indentation.
        Assert.Equal(
            System.Text.Encoding.UTF8.GetBytes(JsonSerializer.Serialize(new SortedDictionary<string, string>(analytics.UserProperties.ToDictionary(), StringComparer.Ordinal))),
            File.ReadAllBytes(analytics.UserPropertiesPath));
    }

    [Fact]
    public void A_property_set_again_allocates_nothing_but_a_handle_where_files_need_one()
    {
        using var analytics = Open();
        // The strings are made beforehand so that building them does not count towards the
        // measured bytes.
        string[] scores = Enumerable.Range(0, 8).Select(i => (1000 + i).ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        analytics.SetUserProperty("Blaster_level", "2");
        // Starting from the last score, 1007, makes the first call inside Measure, with 1000, a
        // real change of value.
        analytics.SetUserProperty("high_score", scores[^1]);

        int i = 0;
        long allocated = Allocations.Measure(() => analytics.SetUserProperty("high_score", scores[i++ % scores.Length]), repeats: 4);

        // on Unix the file is written on a plain descriptor; elsewhere each write opens the temporary file
        // through a handle, whose object is the one thing made
        Assert.True(OperatingSystem.IsWindows() ? allocated <= 4 * 96 : allocated == 0, allocated + " bytes over 4 writes");
        // This is the value the fifth call writes, 1004, so the check also depends on how many
        // calls Measure makes besides the four repeats.
        Assert.Equal(scores[4], Open().UserProperties["high_score"]);
    }

    [Fact]
    public void Switched_off_it_writes_nothing_and_a_damaged_properties_file_starts_empty_with_one_line()
    {
        var off = Open(enabled: false);
        off.LogEvent("game_start", "equipped_gun", "Blaster");
        off.SetUserProperty("high_score", "5");
        Assert.Empty(Directory.GetFiles(temp.Path));

        File.WriteAllText(temp.File(JsonLinesAnalytics.UserPropertiesFileName), "{not json");
        var sink = new CapturingLogSink();
        // Opening and reading both happen inside the capture, so the line is caught whichever of
        // them reads the file.
        using (Log.Capture(sink))
        {
            Assert.Empty(Open().UserProperties);
        }

        Assert.Single(sink.Errors, e => e.StartsWith("JsonLinesAnalytics/ReadUserProperties: Cannot read " + temp.File(JsonLinesAnalytics.UserPropertiesFileName), StringComparison.Ordinal));
    }

    [Fact]
    public void A_write_that_fails_is_logged_once_and_the_game_goes_on()
    {
        // A folder with the name of the events file makes each write fail until it is deleted
        // below.
        Directory.CreateDirectory(temp.File(JsonLinesAnalytics.EventsFileName));
        var analytics = Open();
        var sink = new CapturingLogSink();
        using (Log.Capture(sink))
        {
            analytics.LogEvent("game_start", "equipped_gun", "Blaster");
            // This second failure in a row must not add a second error line.
            analytics.LogEvent("game_over", "score", 3);
            Directory.Delete(temp.File(JsonLinesAnalytics.EventsFileName));
            analytics.LogEvent("game_start", "equipped_gun", "Rapid");
        }

        Assert.Single(sink.Errors);
        Assert.Contains("analytics are dropped", sink.Errors.Single(), StringComparison.Ordinal);
        Assert.Contains(sink.Infos, l => l.Contains("works again", StringComparison.Ordinal));
        // Only the event logged after the folder was gone is in the file; the two dropped ones are
        // not written later.
        Assert.Single(File.ReadAllLines(analytics.EventsPath));
    }

    [Fact]
    public void An_event_in_the_middle_of_a_fight_allocates_nothing()
    {
        using var analytics = Open();
        // These two calls do the one-time work of both kinds of event before measuring, which is
        // why Measure is told to do no warm-ups.
        analytics.LogEvent("effect_pickup", "name", "Warm-up");
        analytics.LogEvent("game_over", AnalyticsParameter.Long("score", 1), AnalyticsParameter.Double("game_time", 2.5));

        int i = 0;
        long allocated = Allocations.Measure(() =>
        {
            analytics.LogEvent("effect_pickup", "name", "DamageBuff");
            analytics.LogEvent("game_over", AnalyticsParameter.Long("score", i), AnalyticsParameter.Double("game_time", i * 0.5), AnalyticsParameter.String("gun", null));
            i++;
        }, repeats: 100, warmUps: 0, attempts: 3);

        Assert.Equal(0, allocated);
        // The two events above plus two per call, so 100 calls give 202 lines. Using i keeps the
        // sum right when Measure needs more than one attempt.
        Assert.Equal(2 + (2 * i), File.ReadAllLines(analytics.EventsPath).Length);
    }

    private JsonLinesAnalytics Open(bool enabled = true, long rotateAt = JsonLinesAnalytics.DefaultRotateAtBytes) =>
        new(temp.Path, enabled, () => now, rotateAt);
}
