/*
 * Scans /proc for the id of the game's process by its command line, and reads a process's starting
 * variables from the same place. Both methods split a file whose entries end in NUL characters.
 */
namespace RecoilTide.Tests.Support;

/// <summary>Finds the game's own process under a wrapper (xvfb-run makes it a grandchild), by an
/// argument only it has, and reads its environment.</summary>
public static class GameProcesses
{
    public static int Find(string argument)
    {
        foreach (string folder in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(folder), out int pid))
            {
                continue;
            }

            // A process can end between the listing and this read, or deny access; it is then
            // passed over and the search goes on.
            try
            {
                string[] args = File.ReadAllText(Path.Combine(folder, "cmdline")).Split('\0');
                // The wrapper's command line also carries the game's arguments, so it must be
                // ruled out by name.
                if (args.Contains(argument) && args.Any(a => a.EndsWith("RecoilTide.Desktop.dll", StringComparison.Ordinal)) &&
                    !args.Any(a => a.EndsWith("xvfb-run", StringComparison.Ordinal)))
                {
                    return pid;
                }
            }
            catch (IOException)
            {
            }
            catch (UnauthorizedAccessException)
            {
            }
        }

        throw new InvalidOperationException("The game's process was not found.");
    }

    /// <summary>The variables the process started with.</summary>
    public static Dictionary<string, string> Environment(int pid)
    {
        var variables = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string entry in File.ReadAllText("/proc/" + pid + "/environ").Split('\0'))
        {
            int equals = entry.IndexOf('=', StringComparison.Ordinal);
            // Skips the empty entry after the last NUL; "A=b=c" gives A the value "b=c".
            if (equals > 0)
            {
                variables[entry[..equals]] = entry[(equals + 1)..];
            }
        }

        return variables;
    }
}
