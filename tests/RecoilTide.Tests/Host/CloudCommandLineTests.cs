/*
 * Runs CommandLine.Run inside the test process, with a callback in place of the game that captures
 * the parsed LaunchOptions. Accepted arguments must reach that callback unchanged, while refused
 * ones must end in UsageError with a message and without calling it.
 */
using RecoilTide.Desktop.Hosting;

namespace RecoilTide.Tests.Host;

/// <summary>The online services' options, parsed in process.</summary>
public sealed class CloudCommandLineTests
{
    /// <summary>
    /// Each row holds the arguments, then the expected url, endpoint and analytics switch. The
    /// empty row pins the defaults: null, null and false.
    /// </summary>
    public static TheoryData<string[], string?, string?, bool> Accepted => new()
    {
        { [], null, null, false },
        { ["--cloud-url", "s3://game-saves", "--cloud-endpoint", "http://127.0.0.1:9000"], "s3://game-saves", "http://127.0.0.1:9000", false },
        { ["--cloud-url", "file:///srv/sync/recoil"], "file:///srv/sync/recoil", null, false },
        { ["--no-analytics"], null, null, true },
    };

    [Theory]
    [MemberData(nameof(Accepted))]
    public void The_cloud_and_analytics_options_reach_the_game(string[] args, string? url, string? endpoint, bool noAnalytics)
    {
        LaunchOptions? launched = null;
        // The callback's 0 comes back as the exit code, and launched stays null if the callback is
        // not reached.
        int code = CommandLine.Run(args, o => { launched = o; return 0; }, TextWriter.Null, TextWriter.Null);
        Assert.Equal(0, code);
        Assert.Equal((url, endpoint, noAnalytics), (launched!.CloudUrl, launched.CloudEndpoint, launched.NoAnalytics));
    }

    [Theory]
    [InlineData("--cloud-url", "https://example.org/x", "--cloud-url takes s3://BUCKET or file://FOLDER, not 'https://example.org/x'.")]
    [InlineData("--cloud-url", "s3://", "--cloud-url takes s3://BUCKET or file://FOLDER, not 's3://'.")]
    [InlineData("--cloud-endpoint", "127.0.0.1:9000", "--cloud-endpoint takes an http:// or https:// address, not '127.0.0.1:9000'.")]
    public void A_value_that_cannot_work_is_a_usage_error_that_says_what_it_takes(string option, string value, string message)
    {
        var error = new StringWriter();
        bool launched = false;
        // The callback would return 0, so UsageError can only come from the parsing.
        int code = CommandLine.Run([option, value], _ => { launched = true; return 0; }, TextWriter.Null, error);
        Assert.Equal(CommandLine.UsageError, code);
        Assert.False(launched);
        Assert.Equal(message, error.ToString().Trim());
    }
}
