/*
 * Collects log lines in memory under one lock on the list, so writers and readers may run on
 * different threads.
 */
namespace RecoilTide.Platform;

/// <summary>Keeps every line; tests read it.</summary>
public sealed class CapturingLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Line)> lines = new();

    public IReadOnlyList<(LogLevel Level, string Line)> Lines
    {
        get
        {
            lock (lines)
            {
                // The copy is made under the lock, so a caller can enumerate it while Write adds
                // lines; Errors, Infos and Contains read through such a snapshot too.
                return lines.ToArray();
            }
        }
    }

    public IEnumerable<string> Errors => Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Line);

    public IEnumerable<string> Infos => Lines.Where(l => l.Level != LogLevel.Error).Select(l => l.Line);

    public bool Contains(string text) => Lines.Any(l => l.Line.Contains(text, StringComparison.Ordinal));

    public void Clear()
    {
        lock (lines)
        {
            lines.Clear();
        }
    }

    public void Write(LogLevel level, string line)
    {
        lock (lines)
        {
            lines.Add((level, line));
        }
    }
}
