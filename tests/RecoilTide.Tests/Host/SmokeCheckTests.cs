/*
 * Feeds made-up results of a finished run to the bash script tools/smoke.sh and checks its exit
 * code and words. Each row of Runs gives an exit code, a summary and a kind of picture; the test
 * writes the last two to a temporary folder, and RunChecker passes them to the script.
 * SmokeCheckTheoryAttribute asks NoCheckerReason whether the script can run here and skips the
 * theory if not.
 */
using System.Diagnostics;
using SkiaSharp;

namespace RecoilTide.Tests.Host;

/// <summary>
/// The smoke run's verdict (tools/smoke.sh --check) on finished runs: a good one passes, and each way a
/// run can go wrong (a non-zero exit, a logged error line, a flat picture) fails it, saying which.
/// </summary>
public sealed class SmokeCheckTests
{
    /// <summary>
    /// The rows below spoil this text with exact string replacements, so a change to the spelling
    /// or spacing of errorLines here would leave their summaries good.
    /// </summary>
    private const string GoodSummary =
        "{\"frames\":3175,\"updates\":6002,\"saveFailures\":0,\"errorLines\":0,\"seed\":3,\"stateDigest\":\"1fba41a0c338bd0c\",\"screen\":\"1280x720\"}";

    /// <summary>
    /// Each bad row spoils one thing, so the expected words can only come from that fault. Ten
    /// error lines are tried besides two so that a count of more than one digit is read whole. The
    /// row without errorLines also drops the comma, which keeps the JSON valid.
    /// </summary>
    public static TheoryData<string, string, string, int, string> Runs => new()
    {
        // exit code, summary, picture, the verdict's exit code, what it says
        { "0", GoodSummary, "scene", 0, "passed" },
        { "1", GoodSummary, "scene", 1, "exited with code 1" },
        { "134", GoodSummary, "scene", 1, "exited with code 134" },
        { "0", GoodSummary.Replace("\"errorLines\":0", "\"errorLines\":2", StringComparison.Ordinal), "scene", 1, "logged 2 error line(s)" },
        { "0", GoodSummary.Replace("\"errorLines\":0", "\"errorLines\":10", StringComparison.Ordinal), "scene", 1, "logged 10 error line(s)" },
        { "0", GoodSummary.Replace("\"errorLines\":0,", string.Empty, StringComparison.Ordinal), "scene", 1, "no errorLines" },
        { "0", "GameApp/Run: the window could not open", "scene", 1, "no summary" },
        { "0", GoodSummary, "black", 1, "one flat colour" },
        { "0", GoodSummary, "white", 1, "one flat colour" },
        { "0", GoodSummary, "none", 1, "no screenshot" },
        { "0", GoodSummary, "garbage", 1, "not a picture that reads" },
    };

    [SmokeCheckTheory]
    [MemberData(nameof(Runs))]
    public void The_verdict_names_what_went_wrong(string exitCode, string summary, string picture, int expectedExit, string expectedText)
    {
        using var folder = new TempFolder();
        string summaryFile = folder.File("summary.json");
        // the summary is the last JSON line of standard output, after anything else printed there
        File.WriteAllText(summaryFile, "some other line\n" + summary + "\n");
        string png = folder.File("smoke.png");
        WritePicture(png, picture);

        (int exit, string output) = RunChecker(exitCode, summaryFile, png);

        Assert.True(expectedExit == exit, "exit " + exit + ", said: " + output);
        Assert.Contains(expectedText, output, StringComparison.Ordinal);
    }

    /// <summary>Why the checker cannot run here (it is bash, and reads the picture with ImageMagick), or null.</summary>
    internal static string? NoCheckerReason =>
        OperatingSystem.IsWindows() ? "The smoke check is a bash script." :
        OnPath("identify") is null ? "ImageMagick's identify is not installed (Debian: apt-get install imagemagick)." : null;

    /// <summary>
    /// For "none" no file is made, so the script gets a path to nothing; "garbage" is a file with a
    /// .png name that holds plain text. Any other kind becomes a real 64 by 36 PNG.
    /// </summary>
    private static void WritePicture(string path, string kind)
    {
        switch (kind)
        {
            case "none":
                return;
            case "garbage":
                File.WriteAllText(path, "not a png at all");
                return;
        }

        using var bitmap = new SKBitmap(64, 36);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(kind == "white" ? SKColors.White : SKColors.Black);
            if (kind == "scene")
            {
                // A blue circle 18 pixels across on black gives the picture a second colour, which
                // is what sets it apart from the flat "black" case.
                using var paint = new SKPaint { Color = new SKColor(40, 120, 200) };
                canvas.DrawCircle(32, 18, 9, paint);
            }
        }

        using FileStream file = File.Create(path);
        bitmap.Encode(file, SKEncodedImageFormat.Png, 100);
    }

    /// <summary>
    /// Returns standard output followed by standard error as one text, so a row need not say which
    /// of them carries the verdict.
    /// </summary>
    private static (int Exit, string Output) RunChecker(string exitCode, string summaryFile, string png)
    {
        var start = new ProcessStartInfo("bash")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // ArgumentList passes each item as one argument, so paths with spaces need no quoting.
        foreach (string a in new[] { Path.Combine(RepositoryRoot(), "tools", "smoke.sh"), "--check", exitCode, summaryFile, png })
        {
            start.ArgumentList.Add(a);
        }

        using Process process = Process.Start(start)!;
        // Both streams are read while the script runs; if one filled its pipe unread, the script
        // would block and never exit.
        Task<string> output = process.StandardOutput.ReadToEndAsync();
        Task<string> error = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            // The whole tree is killed because bash may have started other programs that would
            // outlive it.
            process.Kill(entireProcessTree: true);
            throw new TimeoutException("tools/smoke.sh --check did not end");
        }

        return (process.ExitCode, output.Result + error.Result);
    }

    /// <summary>
    /// Climbs from the test's output folder until a folder holds RecoilTide.sln. The trailing
    /// separator is trimmed because GetDirectoryName("/a/b/") gives "/a/b", the same folder again,
    /// and not "/a". Above the root it gives null, which ends the loop and throws.
    /// </summary>
    private static string RepositoryRoot()
    {
        string? root = AppContext.BaseDirectory;
        while (root is not null && !File.Exists(Path.Combine(root, "RecoilTide.sln")))
        {
            root = Path.GetDirectoryName(root.TrimEnd(Path.DirectorySeparatorChar));
        }

        return root ?? throw new InvalidOperationException("The repository root (RecoilTide.sln) is not above " + AppContext.BaseDirectory);
    }

    /// <summary>
    /// Gives the full path of the first match in PATH order, or null when no folder has the tool or
    /// PATH is unset.
    /// </summary>
    internal static string? OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, tool))
            .FirstOrDefault(File.Exists);
}

/// <summary>A theory on the smoke run's checker; skipped, saying why, where it cannot run.</summary>
public sealed class SmokeCheckTheoryAttribute : TheoryAttribute
{
    /// <summary>
    /// Skip stays unset when there is no reason against running, and the theory then runs as usual.
    /// </summary>
    public SmokeCheckTheoryAttribute()
    {
        if (SmokeCheckTests.NoCheckerReason is { } reason)
        {
            Skip = reason;
        }
    }
}
