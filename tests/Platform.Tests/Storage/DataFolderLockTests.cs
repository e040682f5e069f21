/*
 * Checks how DataFolderLock.TryTake reports a folder that is free, already held or impossible to
 * write, using a temporary folder made for each test. Null means another holder has the folder. A
 * lock that comes back may still be neither held nor writable, and its properties say so.
 */
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cuddle-lock-").FullName;

    public void Dispose()
    {
        // A folder that can't be deleted is left behind and does not fail the test.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    [Fact]
    public void One_holder_a_folder_and_the_folder_is_free_again_once_it_lets_go()
    {
        using (var first = DataFolderLock.TryTake(_dir, out var problem, out var elsewhere))
        {
            Assert.NotNull(first);
            Assert.Null(problem);
            Assert.False(elsewhere);

            // The first lock is still open here, so even the same process is refused, with a
            // problem to show.
            Assert.Null(DataFolderLock.TryTake(_dir, out problem, out elsewhere));
            Assert.True(elsewhere);
            Assert.NotNull(problem);
        }
        using var again = DataFolderLock.TryTake(_dir, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_lets_the_run_go_on_and_says_it_cannot_be_written()
    {
        // A plain file stands where the parent folder should be, so the subfolder can't be
        // created.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        using var taken = DataFolderLock.TryTake(Path.Combine(blocked, "sub"), out var problem, out var elsewhere);
        Assert.NotNull(taken);
        Assert.False(elsewhere);
        Assert.Null(problem);
        Assert.False(taken.Writable);
        Assert.False(taken.Held);
        Assert.NotNull(taken.WhyNotWritable);
    }

    [Fact]
    public void A_writable_folder_says_so_and_leaves_no_probe_behind()
    {
        using var taken = DataFolderLock.TryTake(_dir, out _, out _);
        Assert.NotNull(taken);
        Assert.True(taken.Writable);
        Assert.True(taken.Held);
        // Read while the lock is held, so its own file is expected and anything else would be a
        // leftover.
        Assert.Equal([DataFolderLock.FileName], Directory.GetFiles(_dir).Select(Path.GetFileName));
    }
}
