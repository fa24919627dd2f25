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
        using DataFolderLock? again = DataFolderLock.TryAcquire(temp.Path);
        Assert.NotNull(again);
        Assert.True(File.Exists(temp.File(DataFolderLock.FileName)));
    }
}
