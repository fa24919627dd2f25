namespace RecoilTide.Platform;

/// <summary>
/// The engine's log: lines read "Class/Operation: message". Standard error by default; tests swap in a
/// capturing sink for their own async flow so that parallel tests do not read each other's lines.
/// </summary>
public static class Log
{
    private static readonly AsyncLocal<ILogSink?> LocalSink = new();
    private static ILogSink globalSink = new StandardErrorSink();
    private static long errorLines;

    /// <summary>Development-only lines are written only when this is true (debug builds by default).</summary>
    public static bool DevelopmentBuild { get; set; } = BuildInfo.IsDevelopmentBuild;

    public static ILogSink GlobalSink
    {
        get => globalSink;
        set => globalSink = value ?? throw new ArgumentNullException(nameof(value));
    }

    private static ILogSink Sink => LocalSink.Value ?? globalSink;

    /// <summary>Error lines written since the process started, whatever sink took them (a run's summary
    /// reports it, so a soak can be judged from its last line).</summary>
    public static long ErrorLines => Interlocked.Read(ref errorLines);

    /// <summary>Routes this async flow's lines to <paramref name="sink"/> until the scope is disposed.</summary>
    public static IDisposable Capture(ILogSink sink)
    {
        var previous = LocalSink.Value;
        LocalSink.Value = sink;
        return new Restore(previous);
    }

    public static string Format(string place, string message) => place + ": " + message;

    public static void Error(string place, string message) => WriteError(Format(place, message));

    public static void Info(string place, string message) => Sink.Write(LogLevel.Info, Format(place, message));

    public static void Dev(string place, string message)
    {
        if (DevelopmentBuild)
        {
            Sink.Write(LogLevel.Development, Format(place, message));
        }
    }

    /// <summary>Lines whose text already names their place ("Class/Operation: message").</summary>
    public static void Error(string line) => WriteError(line);

    public static void Info(string line) => Sink.Write(LogLevel.Info, line);

    public static void Dev(string line)
    {
        if (DevelopmentBuild)
        {
            Sink.Write(LogLevel.Development, line);
        }
    }

    public static void Exception(string place, Exception exception) =>
        WriteError(Format(place, exception.GetType().Name + ": " + exception.Message + Environment.NewLine + exception.StackTrace));

    private static void WriteError(string line)
    {
        Interlocked.Increment(ref errorLines);
        Sink.Write(LogLevel.Error, line);
    }

    private sealed class Restore(ILogSink? previous) : IDisposable
    {
        public void Dispose() => LocalSink.Value = previous;
    }
}
