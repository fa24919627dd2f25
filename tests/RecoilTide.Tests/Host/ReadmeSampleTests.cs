/*
 * Keeps the documented example honest by running it. The test climbs from its own folder to the
 * repository, picks the command and the summary out of the README with a regular expression,
 * starts the executable with those arguments and a temporary data folder, and compares the two
 * summaries figure by figure.
 */
using System.Text.Json;
using System.Text.RegularExpressions;

namespace RecoilTide.Tests.Host;

/// <summary>The README's headless example is what the game prints: its command, run here, gives every figure
/// the README shows, with the same value except the wall-clock ones.</summary>
public sealed partial class ReadmeSampleTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    /// <summary>
    /// These depend on the speed of the machine, so they need only be printed, not match.
    /// </summary>
    private static readonly string[] WallClockFigures = ["wallSeconds", "framesPerSecond"];

    [Fact]
    public void The_readme_headless_command_prints_the_summary_the_readme_shows()
    {
        string readme = File.ReadAllText(Path.Combine(RepositoryRoot(), "README.md"));
        Match sample = Sample().Match(readme);
        Assert.True(sample.Success, "the README has no headless command followed by its summary");
        string[] args = sample.Groups["args"].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        using JsonDocument shown = JsonDocument.Parse(sample.Groups["json"].Value + "}");

        using var temp = new TempFolder();
        ProcessResult run = app.Run([.. args, "--data-dir", temp.Path], TimeSpan.FromSeconds(90));
        Assert.True(run.ExitCode == 0, run.ToString());
        using JsonDocument printed = JsonDocument.Parse(Assert.Single(run.OutputLines));

        // Goes through the README's figures only, so the game may print more than the README
        // shows. Values are compared as raw JSON text, where 1 and 1.0 would differ.
        foreach (JsonProperty figure in shown.RootElement.EnumerateObject())
        {
            Assert.True(printed.RootElement.TryGetProperty(figure.Name, out JsonElement value), figure.Name + " is not printed\n" + run);
            if (!WallClockFigures.Contains(figure.Name))
            {
                Assert.True(figure.Value.GetRawText() == value.GetRawText(), figure.Name + ": the README shows " + figure.Value.GetRawText() + ", the game prints " + value.GetRawText());
            }
        }
    }

    // the first fenced command that runs the game headless, then the summary line that follows it
    [GeneratedRegex("""```\s*\ndotnet run --project src/RecoilTide\.Desktop -c Release -- (?<args>--headless[^\n]*)\n```[^`]*`(?<json>\{[^`]*)`""")]
    private static partial Regex Sample();

    private static string RepositoryRoot()
    {
        string? root = AppContext.BaseDirectory;
        // BaseDirectory ends in a separator, which is trimmed so that each turn climbs a whole
        // folder; above the root GetDirectoryName gives null and ends the search.
        while (root is not null && !File.Exists(Path.Combine(root, "RecoilTide.sln")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        }

        return root ?? throw new InvalidOperationException("The repository (RecoilTide.sln) is not above the tests' folder.");
    }
}
