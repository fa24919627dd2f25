/*
 * Starts the desktop program through the shared DesktopApp fixture and checks how it takes
 * --equip. A valid list must affect an autoplay run, read back from the single JSON line it
 * prints, and a wrong list must end with exit code 2 and a message.
 */
using System.Text.Json;

namespace RecoilTide.Tests.Host;

public sealed class EquipCommandLineTests(DesktopApp app) : IClassFixture<DesktopApp>
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void Equipped_items_play_in_an_autoplay_run_and_the_summary_counts_pickups_and_missiles()
    {
        using var temp = new TempFolder();
        // The lower-case "lifesteal" is deliberate input: item names are accepted whatever their
        // letter case.
        ProcessResult run = app.Run(["--headless", "--autoplay", "--seconds", "40", "--seed", "7", "--equip", "lifesteal,Slow,Missile", "--data-dir", temp.Path], Timeout);
        Assert.True(run.ExitCode == 0, run.ToString());
        using JsonDocument json = JsonDocument.Parse(Assert.Single(run.OutputLines));
        JsonElement summary = json.RootElement;
        Assert.True(summary.GetProperty("missilesLaunched").GetInt64() > 3, run.ToString());
        // Zero pickups is a valid outcome, so this mainly requires the property to exist, as
        // GetProperty throws when it is missing.
        Assert.True(summary.GetProperty("pickups").GetInt64() >= 0, run.ToString());
    }

    /// <summary>
    /// The first list mixes a known name with an unknown one; the second has four names, one over
    /// the limit.
    /// </summary>
    [Theory]
    [InlineData("Lifesteal,Haste", "Unknown item 'Haste' for --equip")]
    [InlineData("Lifesteal,Slow,Burn,DoubleShot", "--equip takes at most three power-ups")]
    public void A_wrong_equipment_is_a_usage_error(string equip, string message)
    {
        using var temp = new TempFolder();
        ProcessResult wrong = app.Run(["--headless", "--equip", equip, "--data-dir", temp.Path], Timeout);
        Assert.True(wrong.ExitCode == 2, wrong.ToString());
        Assert.Contains(message, wrong.Error);
    }

    [Fact]
    public void The_usage_lists_the_option_as_for_development()
    {
        ProcessResult help = app.Run(["--help"], Timeout);
        Assert.Contains("--equip", help.Output);
        Assert.Contains("Development: for this run only", help.Output);
    }
}
