using System.Globalization;
using System.Text.RegularExpressions;

namespace RecoilTide.Tests.Host;

/// <summary>The runtime's table of type-check answers, grown to its most when the host starts, is never made
/// again: in a process of its own, since a test process has grown it long before any test runs.</summary>
public sealed class TypeCheckTableTests(DemosApp app) : IClassFixture<DemosApp>
{
    [Fact]
    public void Thousands_of_new_type_checks_in_the_steady_part_of_a_run_allocate_nothing()
    {
        using var temp = new TempFolder();

        // 40 new checks a frame from the second second on: without the table grown at the start, it is
        // made again as it fills (12, 25, 49 and 98 KB, about 190 B a frame over this run)
        ProcessResult run = app.Run(["type-checks", "--headless", "--seconds", "4", "--data-dir", temp.File("data")], TimeSpan.FromSeconds(60));

        Assert.True(run.ExitCode == 0, run.ToString());
        Match asked = Regex.Match(run.Error, @"(\d+) type checks asked");
        Assert.True(asked.Success && long.Parse(asked.Groups[1].Value, CultureInfo.InvariantCulture) >= 30_000, run.ToString());
        Assert.Contains("\"allocatedBytesPerFrame\":0,", run.Output);
    }
}
