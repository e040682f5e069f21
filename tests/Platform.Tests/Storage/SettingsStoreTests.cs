/*
 * Runs SettingsStore against real files in a temporary folder and checks how settings survive
 * restarts, damaged files and failed writes. Each test gets its own folder, because xUnit makes a
 * new instance of the class for each test and Dispose removes the folder afterwards. Open builds
 * another store over the same folder, so a second call plays the part of a restarted game reading
 * what the first one saved. Messages from those stores collect in the shared log list, which lets
 * a test count the complaints as well as check the values.
 */
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cuddle-settings-").FullName;
    private readonly List<string> _log = new();

    public void Dispose()
    {
        // Clean-up is best effort: a file still held open, or one that may not be deleted, must
        // not turn a passed test into a failed one.
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private SettingsStore Open() => new(_dir, _log.Add);

    [Fact]
    public void A_fresh_store_reads_zero_and_empty()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Equal(0, s.GetInt("characterSelected"));
        Assert.Equal("", s.GetString("levelSelected"));
        Assert.Equal(0, s.GetInt("bgsound"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Every_write_reaches_disk_at_once_and_survives_a_restart()
    {
        // The second store is opened without a Flush on the first, so the test fails if a write
        // needs a further call before a new store can read it. The last check makes sure the
        // temporary file is gone once the save is complete.
        var s = Open();
        s.SetInt("TotalCoins", 7);
        s.SetString("levelSelected", "level2");
        var again = Open();
        Assert.Equal(7, again.GetInt("TotalCoins"));
        Assert.Equal("level2", again.GetString("levelSelected"));
        Assert.False(File.Exists(s.FilePath + ".tmp"));
    }

    [Fact]
    public void A_write_replaces_the_file_whole_rather_than_rewriting_it_in_place()
    {
        var s = Open();
        s.SetInt("TotalCoins", 1);
        // The file must be on disk before the next line opens it, hence the Flush.
        s.Flush();
        // FileShare.Delete matters on Windows, where an open handle without it would block the
        // rename over this file. The reader below is left undisposed because disposing it would
        // close the handle too.
        using var held = new FileStream(s.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var before = new StreamReader(held).ReadToEnd();
        s.SetInt("TotalCoins", 2);
        s.Flush();
        // The handle still sees the old, complete file: the new one was renamed over it.
        held.Position = 0;
        Assert.Equal(before, new StreamReader(held).ReadToEnd());
        Assert.Equal(2, Open().GetInt("TotalCoins"));
    }

    /// <summary>
    /// Each case is text the store must reject as a whole. 99999999999 is valid JSON but exceeds
    /// the int limit of 2147483647. The surrogates are written as JSON escapes, so the file itself
    /// is plain ASCII and the trouble appears only when the escape is decoded.
    /// </summary>
    [Theory]
    [InlineData("truncated", "{\"ints\":{\"TotalCoins\":4")]
    [InlineData("not json", "coins=4")]
    [InlineData("wrong types", "{\"ints\":{\"TotalCoins\":\"four\"}}")]
    [InlineData("too large a number", "{\"ints\":{\"TotalCoins\":99999999999}}")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("unknown section", "{\"floats\":{\"a\":1}}")]
    [InlineData("empty", "")]
    [InlineData("a lone surrogate in a value", "{\"strings\":{\"levelSelected\":\"\\ud800\"}}")]
    [InlineData("a lone surrogate in a key", "{\"ints\":{\"\\udc00\":1}}")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_game_starts_fresh(string what, string content)
    {
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Single(_log);
        var aside = Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*");
        Assert.True(aside.Length == 1, what);
        // The damaged text must be kept unchanged in the file set aside, and the store must still
        // be able to save under the normal name afterwards.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("TotalCoins", 1);
        Assert.Equal(1, Open().GetInt("TotalCoins"));
    }

    [Fact]
    public void An_absurdly_large_file_is_refused_unread()
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        // SetLength gives the file its size without writing any content, one byte above the limit.
        using (var f = File.Create(path)) f.SetLength(SettingsStore.MaxFileBytes + 1);
        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_in_memory_and_is_retried_at_the_next_write()
    {
        // A plain file sits where a parent folder is needed, so the folder "sub" cannot be created
        // and saving fails until that file is deleted.
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var s = new SettingsStore(Path.Combine(blocked, "sub"), _log.Add);
        s.SetInt("TotalCoins", 3);
        Assert.Equal(3, s.GetInt("TotalCoins"));
        Assert.True(s.HasUnsavedChanges);
        s.SetInt("TotalCoins", 4); // still failing: one log line for the outage, not one per write
        Assert.Single(_log);

        File.Delete(blocked);
        // This write sets only bgsound, yet the reopened store must also hold 4 coins: a retry
        // saves all the values in memory, not just the newest.
        s.SetInt("bgsound", 1);
        Assert.False(s.HasUnsavedChanges);
        var again = new SettingsStore(Path.Combine(blocked, "sub"));
        Assert.Equal(4, again.GetInt("TotalCoins"));
        Assert.Equal(1, again.GetInt("bgsound"));
    }

    [Fact]
    public void Saves_made_while_one_is_written_and_another_waits_allocate_nothing()
    {
        // A coin a frame while the disk is slow: one snapshot on its way to disk, one waiting, one filling.
        var s = Open();
        // The texts are made beforehand so that turning numbers into strings does not count as
        // allocation inside the measured loop.
        var texts = Enumerable.Range(0, 1201).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        s.SetInt("TotalCoins", 1, texts[1]);
        s.Flush();
        // The count is taken after one complete save, so what the first save sets up is already
        // included.
        var pool = s.SnapshotCount;
        // The pool never grows, and a batch of saves makes nothing. A busy test run's runtime can make a
        // few hundred bytes once for its own ends, so one clean batch of up to three is the answer.
        long made;
        var value = 1;
        do
        {
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 400; i++) { value++; s.SetInt("TotalCoins", value, texts[value]); }
            made = GC.GetAllocatedBytesForCurrentThread() - before;
        } while (made != 0 && value < 1200);
        s.Flush();
        Assert.Equal(pool, s.SnapshotCount);
        Assert.Equal(0, made);
        Assert.Equal(value, new SettingsStore(_dir).GetInt("TotalCoins"));
    }

    [Fact]
    public void Reads_do_not_allocate()
    {
        var s = Open();
        s.SetInt("bgsound", 1);
        // One read before measuring keeps first-call costs out of the count. The sum of 1000 then
        // shows that each of the 1000 reads returned the stored 1.
        s.GetInt("bgsound");
        var before = GC.GetAllocatedBytesForCurrentThread();
        var sum = 0;
        for (var i = 0; i < 1000; i++) sum += s.GetInt("bgsound");
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal(1000, sum);
    }
}
