using System.Diagnostics;
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Files;

public sealed class AtomicFileTests
{
    [Fact]
    public void A_write_replaces_the_file_and_keeps_the_previous_one_as_the_backup()
    {
        using var temp = new TempFolder();
        string path = temp.File("data");
        File.WriteAllText(path, "old");

        Assert.Null(AtomicFile.WriteAllText(path, "new", temp.File("data.bak")));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.Equal("old", File.ReadAllText(temp.File("data.bak")));
        Assert.Equal(["data", "data.bak"], Directory.GetFiles(temp.Path).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    /// <summary>What may stand at the backup's names: the write goes ahead, says why there is no backup,
    /// and leaves the thing alone.</summary>
    [Theory]
    [InlineData("data.bak", "folder", "is a folder")]
    [InlineData("data.bak.tmp", "folder", "is a folder")]
    [InlineData("data.bak", "fifo", "is not a regular file")]
    [InlineData("data.bak.tmp", "fifo", "is not a regular file")]
    [InlineData("data.bak.tmp", "device", "is not a regular file")]
    public void A_backup_that_cannot_be_made_never_fails_the_write(string name, string kind, string said)
    {
        using var temp = new TempFolder();
        if (OperatingSystem.IsWindows() && kind != "folder")
        {
            return;
        }

        string path = temp.File("data");
        File.WriteAllText(path, "old");
        Make(kind, temp.File(name));

        string? failure = AtomicFile.WriteAllText(path, "new", temp.File("data.bak"));

        Assert.Equal("new", File.ReadAllText(path));
        Assert.NotNull(failure);
        Assert.Contains(temp.File(name) + " " + said, failure);
        Assert.True(Kind(kind) == FileProbe.Kind(temp.File(name)), name + " was replaced");
    }

    [Fact]
    public void A_write_that_fails_leaves_the_backup_as_it_was()
    {
        using var temp = new TempFolder();
        string path = temp.File("data");
        File.WriteAllText(path, "current");
        File.WriteAllText(temp.File("data.bak"), "previous");
        Directory.CreateDirectory(temp.File("data.tmp"));

        IOException e = Assert.Throws<IOException>(() => AtomicFile.WriteAllText(path, "new", temp.File("data.bak")));

        Assert.Contains("data.tmp is a folder", e.Message);
        Assert.Equal("current", File.ReadAllText(path));
        Assert.Equal("previous", File.ReadAllText(temp.File("data.bak")));
    }

    [UnixFact]
    public void A_link_left_at_the_temporary_name_is_replaced_never_written_through()
    {
        using var temp = new TempFolder();
        string elsewhere = temp.File("someone-elses");
        File.WriteAllText(elsewhere, "theirs");
        File.CreateSymbolicLink(temp.File("data.tmp"), elsewhere);

        AtomicFile.WriteAllText(temp.File("data"), "ours");

        Assert.Equal("theirs", File.ReadAllText(elsewhere));
        Assert.Equal("ours", File.ReadAllText(temp.File("data")));
        Assert.Null(new FileInfo(temp.File("data")).LinkTarget);
        Assert.False(File.Exists(temp.File("data.tmp")));
    }

    private static FileKind Kind(string kind) => kind == "folder" ? FileKind.Directory : FileKind.Other;

    private static void Make(string kind, string path)
    {
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(path);
                break;
            case "fifo":
                using (var mkfifo = Process.Start("mkfifo", [path]))
                {
                    mkfifo.WaitForExit();
                }

                break;
            default:
                File.CreateSymbolicLink(path, "/dev/null");
                break;
        }
    }
}
