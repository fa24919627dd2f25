/*
 * Carries a named value together with a tag that says which of its three value slots is
 * meaningful. The factory methods fill the slot that belongs to the tag and leave the others null
 * or zero, so readers must look at Type first.
 */
namespace RecoilTide.Platform.Analytics;

/// <summary>One named value of an analytics event: a string (which may be null: no value), a 32- or
/// 64-bit integer or a double.</summary>
public readonly struct AnalyticsParameter
{
    /// <summary>
    /// Private, so that callers go through the factories and the tag agrees with the filled slot.
    /// </summary>
    private AnalyticsParameter(string name, AnalyticsValueType type, string? text, long integer, double real)
    {
        Name = name;
        Type = type;
        StringValue = text;
        IntegerValue = integer;
        DoubleValue = real;
    }

    public string Name { get; }

    public AnalyticsValueType Type { get; }

    public string? StringValue { get; }

    public long IntegerValue { get; }

    public double DoubleValue { get; }

    public static AnalyticsParameter String(string name, string? value) => new(name, AnalyticsValueType.String, value, 0, 0);

    /// <summary>
    /// The int is widened into the slot that Long uses; only the tag tells them apart.
    /// </summary>
    public static AnalyticsParameter Int(string name, int value) => new(name, AnalyticsValueType.Int, null, value, 0);

    public static AnalyticsParameter Long(string name, long value) => new(name, AnalyticsValueType.Long, null, value, 0);

    public static AnalyticsParameter Double(string name, double value) => new(name, AnalyticsValueType.Double, null, 0, value);

    /// <summary>
    /// The switch binds tighter than +, so it picks only the text after the equals sign.
    /// </summary>
    public override string ToString() => Name + "=" + Type switch
    {
        AnalyticsValueType.String => StringValue ?? "null",
        AnalyticsValueType.Double => DoubleValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => IntegerValue.ToString(System.Globalization.CultureInfo.InvariantCulture),
    };
}
