/*
 * Checks that a data folder has one holder at a time, and that a folder in use is told apart from
 * one that cannot be used. The lock lasts until the holder is disposed.
 */
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Tests.Storage;

public sealed class DataFolderLockTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cuddle-lock-").FullName;

    public void Dispose()
    {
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

            // The first lock is still held, even if by this same process, so the second try gets
            // null and a reason.
            Assert.Null(DataFolderLock.TryTake(_dir, out problem, out elsewhere));
            Assert.True(elsewhere);
            Assert.NotNull(problem);
        }
        using var again = DataFolderLock.TryTake(_dir, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_that_cannot_be_made_is_a_problem_not_a_holder_elsewhere()
    {
        // A plain file stands where a folder is needed, so "sub" cannot be created below it.
        var blocked = Path.Combine(_dir, "file");
        File.WriteAllText(blocked, "");
        Assert.Null(DataFolderLock.TryTake(Path.Combine(blocked, "sub"), out var problem, out var elsewhere));
        Assert.False(elsewhere);
        Assert.NotNull(problem);
    }
}
