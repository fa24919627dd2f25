namespace RecoilTide.Platform.Analytics;

/// <summary>
/// Where gameplay events and user properties are reported. Calls return at once and never fail the
/// caller: a client that cannot deliver says so in the log. Switched off, it reports nothing.
/// </summary>
public interface IAnalyticsClient
{
    /// <summary>Whether events and properties are reported at all.</summary>
    bool Enabled { get; set; }

    void LogEvent(string name, string parameterName, string? parameterValue);

    void LogEvent(string name, string parameterName, int parameterValue);

    void LogEvent(string name, params ReadOnlySpan<AnalyticsParameter> parameters);

    /// <summary>Sets a property of the user, kept until it is set again; null removes it.</summary>
    void SetUserProperty(string name, string? value);
}
