namespace RecoilTide.Platform;

/// <summary>The default sink: every line as it stands, one per line, on standard error.</summary>
public sealed class StandardErrorSink : ILogSink
{
    private readonly object gate = new();

    public void Write(LogLevel level, string line)
    {
        lock (gate)
        {
            Console.Error.WriteLine(line);
        }
    }
}
