namespace RecoilTide.Platform;

/// <summary>Severity of a log line.</summary>
public enum LogLevel
{
    Error,
    Info,
    Development,
}
