/*
 * Checks that a data folder has one holder at a time. TryAcquire returns the lock, or null while
 * another holds it, and throws when the lock's name is taken by something other than a file;
 * Dispose releases it.
 */
using RecoilTide.Platform;

namespace RecoilTide.Tests.Platform.Files;

public sealed class DataFolderLockTests
{
    [Fact]
    public void Only_one_holder_at_a_time_and_the_lock_is_free_again_once_released()
    {
        using var temp = new TempFolder();

        DataFolderLock? first = DataFolderLock.TryAcquire(temp.Path);
        Assert.NotNull(first);
        Assert.Null(DataFolderLock.TryAcquire(temp.Path));

        first.Dispose();

        // another test starting a process at this moment holds a copy of the lock between its fork and
        // its exec (the descriptors close on exec): free again means free within moments, not at once
        DataFolderLock? again = null;
        // At most 100 tries with 20 ms between them, so about two seconds before the test gives
        // up.
        for (int attempt = 0; attempt < 100 && again is null; attempt++)
        {
            again = DataFolderLock.TryAcquire(temp.Path);
            if (again is null)
            {
                Thread.Sleep(20);
            }
        }

        using DataFolderLock? held = again;
        Assert.NotNull(again);
        Assert.True(File.Exists(temp.File(DataFolderLock.FileName)));
    }

    [UnixFact]
    public void Deleting_the_lock_file_under_its_holder_does_not_free_the_folder()
    {
        using var temp = new TempFolder();
        using DataFolderLock? held = DataFolderLock.TryAcquire(temp.Path);
        Assert.NotNull(held);

        // Unix lets an open file be deleted, so a second caller could make and lock a new file
        // under the same name. The folder must still count as held.
        File.Delete(temp.File(DataFolderLock.FileName));

        Assert.Null(DataFolderLock.TryAcquire(temp.Path));
    }

    [UnixFact]
    public void Something_at_the_lock_name_that_is_not_a_file_is_refused_and_left_alone()
    {
        using var temp = new TempFolder();
        File.CreateSymbolicLink(temp.File(DataFolderLock.FileName), "/dev/null");

        // An exception, not null: null would say that somebody holds the lock.
        IOException e = Assert.Throws<IOException>(() => DataFolderLock.TryAcquire(temp.Path));

        Assert.Contains(DataFolderLock.FileName + " is not a regular file", e.Message);
        Assert.Equal("/dev/null", new FileInfo(temp.File(DataFolderLock.FileName)).LinkTarget);
    }
}
