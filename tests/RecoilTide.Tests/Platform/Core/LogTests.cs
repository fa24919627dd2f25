/*
 * Checks how log lines reach their sinks: which levels pass in development and release builds, how
 * long a capture lasts, and what the standard error sink prints. Both tests change process-wide
 * state, the DevelopmentBuild flag and Console.Error, and put the old value back in a finally
 * block.
 */
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Core;

/// <summary>
/// Tests in one xUnit collection do not run in parallel with each other, which matters for the
/// statics changed here.
/// </summary>
[Collection(StaticStateCollection.Name)]
public sealed class LogTests
{
    [Theory]
    [InlineData(true, new[] { "Error|ObjectPooler/RequestItem: No such pool Bullets exists", "Info|SaveData/Save: Saved", "Development|Player/Awake: ready" })]
    [InlineData(false, new[] { "Error|ObjectPooler/RequestItem: No such pool Bullets exists", "Info|SaveData/Save: Saved" })]
    public void Lines_name_their_place_and_development_lines_appear_only_in_development_builds(bool development, string[] expected)
    {
        var sink = new CapturingLogSink();
        bool previous = Log.DevelopmentBuild;
        try
        {
            Log.DevelopmentBuild = development;
            using (Log.Capture(sink))
            {
                Log.Error("ObjectPooler/RequestItem", "No such pool " + "Bullets" + " exists");
                Log.Info("SaveData/Save", "Saved");
                Log.Dev("Player/Awake", "ready");
            }

            // The capture ended with the using block, so this line must not show up in the sink.
            Log.Info("Elsewhere/Later", "not captured");
        }
        finally
        {
            Log.DevelopmentBuild = previous;
        }

        Assert.Equal(expected, sink.Lines.Select(l => l.Level + "|" + l.Line));
    }

    [Fact]
    public void The_game_writes_each_line_as_it_stands_to_standard_error()
    {
        TextWriter previous = Console.Error;
        var captured = new StringWriter();
        try
        {
            Console.SetError(captured);
            new StandardErrorSink().Write(LogLevel.Error, "GameManager/Awake: No save file");
            new StandardErrorSink().Write(LogLevel.Info, "GameManager/Awake: Loaded");
        }
        finally
        {
            Console.SetError(previous);
        }

        // The level is not printed, and each line ends with the platform's line break.
        Assert.Equal("GameManager/Awake: No save file" + Environment.NewLine + "GameManager/Awake: Loaded" + Environment.NewLine, captured.ToString());
    }
}
