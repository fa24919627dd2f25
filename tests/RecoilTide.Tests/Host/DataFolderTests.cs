/*
 * Checks Program.TryPrepareDataFolder against real paths in a temporary folder: a missing nested
 * path must end up as an existing, empty folder, while a blank path or one blocked by a file must
 * give false and a reason.
 */
using RecoilTide.Desktop;

namespace RecoilTide.Tests.Host;

public sealed class DataFolderTests
{
    [Theory]
    [InlineData("new/nested/folder", true, "")]
    [InlineData("blocker", false, "is a file, not a folder")]
    [InlineData("blocker/data", false, "is a file, not a folder")]
    [InlineData(" ", false, "empty")]
    public void The_data_folder_is_created_when_missing_and_refused_with_a_reason_when_it_cannot_be(string relative, bool usable, string reason)
    {
        using var temp = new TempFolder();
        File.WriteAllText(temp.File("blocker"), "a file in the way");
        // A blank path is passed on untouched, because joined to the temporary folder it would no
        // longer be blank.
        string requested = string.IsNullOrWhiteSpace(relative) ? relative : temp.File(relative);

        bool prepared = Program.TryPrepareDataFolder(requested, out string folder, out string problem);

        Assert.True(usable == prepared, problem);
        Assert.Contains(reason, problem);
        if (usable)
        {
            Assert.True(Directory.Exists(folder));
            Assert.Empty(Directory.EnumerateFileSystemEntries(folder));
        }
    }
}
