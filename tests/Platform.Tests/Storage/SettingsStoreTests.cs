/*
 * Checks the settings store's everyday promises: values survive a restart, files are replaced
 * whole, damage costs as little as possible and failed saves are tried again. A restart is played
 * by opening a second store on the same folder while the first still exists. Failing disks are
 * played by a plain file named blocked where a parent folder should be; deleting it makes the disk
 * work again. Log lines from the stores given the shared callback gather in one list, so the
 * counts also show that an outage or a bad value is told once.
 */
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Tests.Storage;

public sealed class SettingsStoreTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cuddle-settings-").FullName;
    private readonly List<string> _log = new();

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reads whatever is in the folder at that moment, so calling it again in a test acts as the
    /// next start of the game.
    /// </summary>
    private SettingsStore Open() => new(_dir, _log.Add);

    [Fact]
    public void A_fresh_store_reads_zero_and_empty()
    {
        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Equal(0, s.GetInt("characterSelected"));
        Assert.Equal("", s.GetString("levelSelected"));
        // A key that was never set gives zero or empty text without throwing and without a log
        // line.
        Assert.Equal(0, s.GetInt("bgsound"));
        Assert.Empty(_log);
    }

    [Fact]
    public void Every_write_reaches_disk_at_once_and_survives_a_restart()
    {
        var s = Open();
        s.SetInt("TotalCoins", 7);
        s.SetString("levelSelected", "level2");
        // No Flush comes before this, so the second store must find both values without one.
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
        s.Flush();
        // Sharing delete access lets the store rename a new file over this one on Windows while
        // the handle is open.
        using var held = new FileStream(s.FilePath!, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
        var before = new StreamReader(held).ReadToEnd();
        s.SetInt("TotalCoins", 2);
        // The second save must have landed before the old handle is read again, or the comparison
        // would prove nothing.
        s.Flush();
        // The handle still sees the old, complete file: the new one was renamed over it.
        held.Position = 0;
        Assert.Equal(before, new StreamReader(held).ReadToEnd());
        Assert.Equal(2, Open().GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData("truncated", "{\"ints\":{\"TotalCoins\":4")]
    [InlineData("not json", "coins=4")]
    [InlineData("not an object", "[1,2,3]")]
    [InlineData("unknown section", "{\"floats\":{\"a\":1}}")]
    [InlineData("empty", "")]
    public void A_corrupt_file_is_moved_aside_logged_and_the_game_starts_fresh(string what, string content)
    {
        // Each of these texts makes the file as a whole unusable, even the well-formed array and
        // the unknown section, so no value is taken from it. Compare the single bad values further
        // down, which cost only themselves.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Single(_log);
        var aside = Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*");
        Assert.True(aside.Length == 1, what);
        // The file set aside keeps its full text, so a parent could still recover the coins by
        // hand.
        Assert.Equal(content, File.ReadAllText(aside[0]));
        s.SetInt("TotalCoins", 1);
        Assert.Equal(1, Open().GetInt("TotalCoins"));
    }

    [Theory]
    [InlineData("a word for a number", "{\"ints\":{\"TotalCoins\":12,\"musicVolume\":\"loud\"},\"strings\":{\"levelSelected\":\"level2\"}}", "musicVolume")]
    [InlineData("half a number", "{\"ints\":{\"musicVolume\":50.5,\"TotalCoins\":12},\"strings\":{\"levelSelected\":\"level2\"}}", "musicVolume")]
    [InlineData("too large a number", "{\"ints\":{\"TotalCoins\":12,\"sfxVolume\":99999999999},\"strings\":{\"levelSelected\":\"level2\"}}", "sfxVolume")]
    [InlineData("a number for a text", "{\"ints\":{\"TotalCoins\":12},\"strings\":{\"levelSelected\":\"level2\",\"note\":5}}", "note")]
    [InlineData("a lone surrogate in a value", "{\"ints\":{\"TotalCoins\":12},\"strings\":{\"levelSelected\":\"level2\",\"note\":\"\\ud800\"}}", "note")]
    [InlineData("a lone surrogate in a key", "{\"ints\":{\"\\udc00\":1,\"TotalCoins\":12},\"strings\":{\"levelSelected\":\"level2\"}}", "UTF-16")]
    [InlineData("one key in both sections", "{\"ints\":{\"TotalCoins\":12},\"strings\":{\"TotalCoins\":\"9\",\"levelSelected\":\"level2\"}}", "both sections")]
    public void One_bad_value_is_left_out_alone_and_every_other_value_kept(string what, string content, string said)
    {
        // The file is sound as JSON in these cases, so only the one entry is dropped. With a key
        // in both sections the number stays: TotalCoins reads 12 and the text 9 is left out.
        File.WriteAllText(Path.Combine(_dir, SettingsStore.FileName), content);
        var s = Open();
        Assert.True(s.GetInt("TotalCoins") == 12, what);
        Assert.Equal("level2", s.GetString("levelSelected"));
        Assert.Single(_log);
        Assert.Contains(said, _log[0]);
        Assert.Empty(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
        // The next write keeps what stayed and leaves the bad value out.
        s.SetInt("bgsound", 1);
        var again = Open();
        Assert.Equal(12, again.GetInt("TotalCoins"));
        // The second store shares the log, so a bad value still in the rewritten file would have
        // added another line here.
        Assert.Single(_log);
        // The three are TotalCoins, levelSelected and the bgsound just set.
        Assert.Equal(3, again.Entries().Count);
    }

    [Fact]
    public void Thousands_of_values_set_at_once_are_told_one_by_one_and_written_once()
    {
        var landed = new List<long>();
        var said = new List<string>();
        var s = new SettingsStore(_dir, _log.Add, (k, _) => said.Add(k), n => { lock (landed) landed.Add(n); });
        // Even indexes give plain numbers and odd ones give words. SetMany takes only texts, yet
        // key19998 is read back below with GetInt, so a text that is a whole number must be stored
        // as a number.
        var values = Enumerable.Range(0, 20_000).Select(i => new KeyValuePair<string, string>($"key{i:00000}", i % 2 == 0 ? $"{i}" : $"text {i}")).ToList();
        s.SetMany(values);
        s.Flush();
        // Each told on as it is set, and one file written for all of them (not one a value, each longer than the last).
        Assert.Equal(20_000, said.Count);
        // A single landing carrying number 20000 means that one write held the whole batch; a
        // write for each value would have listed many numbers.
        lock (landed) Assert.Equal([20_000L], landed);
        var again = Open();
        Assert.Equal(19_998, again.GetInt("key19998"));
        Assert.Equal("text 19999", again.GetString("key19999"));
    }

    [Fact]
    public void A_failed_write_is_tried_again_on_the_game_clock_without_a_new_change()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var s = new SettingsStore(Path.Combine(blocked, "sub"), _log.Add);
        s.SetInt("TotalCoins", 9);
        Assert.True(s.HasUnsavedChanges);
        Assert.NotNull(s.LastSaveFailure);

        File.Delete(blocked); // room again, and the child earns nothing more
        // The calls pass times on the game clock: at 0 and at a tenth of a second short of
        // RetrySeconds nothing is written, and at RetrySeconds the write is tried. No value
        // changes in between, so the clock alone sets it off.
        s.RetryUnsaved(0);
        s.RetryUnsaved(SettingsStore.RetrySeconds - 0.1);
        Assert.True(s.HasUnsavedChanges);
        s.RetryUnsaved(SettingsStore.RetrySeconds);
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(9, new SettingsStore(Path.Combine(blocked, "sub")).GetInt("TotalCoins"));
        // The last failure stays on record after a good save; SaveFailing is what tells whether
        // saving is failing now.
        Assert.NotNull(s.LastSaveFailure); // the corner still says a save failed, and that one landed since
        Assert.False(s.SaveFailing);
    }

    [Fact]
    public void A_folder_found_unwritable_at_the_start_is_retried_with_what_the_store_holds()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var s = new SettingsStore(Path.Combine(blocked, "sub"), _log.Add);
        // Told twice about the same outage, the store logs it once. No value was set, yet this
        // call alone marks saving as failing and makes the retry below write a file.
        s.FolderNotWritable("read-only");
        s.FolderNotWritable("read-only");
        Assert.Single(_log);
        Assert.True(s.SaveFailing);
        File.Delete(blocked);
        s.RetryUnsaved(1);
        s.RetryUnsaved(1 + SettingsStore.RetrySeconds);
        Assert.False(s.HasUnsavedChanges);
        Assert.True(File.Exists(Path.Combine(blocked, "sub", SettingsStore.FileName)));
    }

    [Fact]
    public void An_absurdly_large_file_is_refused_unread()
    {
        var path = Path.Combine(_dir, SettingsStore.FileName);
        // One byte over the limit is the smallest size that is refused. The braceless using closes
        // the handle before the store opens the file.
        using (var f = File.Create(path)) f.SetLength(SettingsStore.MaxFileBytes + 1);
        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Single(Directory.GetFiles(_dir, SettingsStore.FileName + ".corrupt-*"));
    }

    [Fact]
    public void A_failed_write_keeps_the_value_in_memory_and_is_retried_at_the_next_write()
    {
        var blocked = Path.Combine(_dir, "blocked");
        File.WriteAllText(blocked, "a file where the folder should be");
        var s = new SettingsStore(Path.Combine(blocked, "sub"), _log.Add);
        s.SetInt("TotalCoins", 3);
        Assert.Equal(3, s.GetInt("TotalCoins"));
        Assert.True(s.HasUnsavedChanges);
        s.SetInt("TotalCoins", 4); // still failing: one log line for the outage, not one per write
        Assert.Single(_log);

        File.Delete(blocked);
        // Setting another key writes the whole state, so the 4 coins held in memory since the
        // outage reach disk along with bgsound.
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
        // The texts are made ahead of time and handed to SetInt, so turning numbers into text
        // isn't counted as an allocation of the save.
        var texts = Enumerable.Range(0, 1201).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();
        // A first save and flush get one-time allocations out of the way before the measuring
        // starts.
        s.SetInt("TotalCoins", 1, texts[1]);
        s.Flush();
        var pool = s.SnapshotCount;
        // The pool never grows, and a batch of saves makes nothing. A busy test run's runtime can make a
        // few hundred bytes once for its own ends, so one clean batch of up to three is the answer.
        long made;
        var value = 1;
        do
        {
            // This counter covers the calling thread only, the one a game frame would run on.
            // Snapshots made on another thread would show up in SnapshotCount, which is why both
            // are checked.
            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < 400; i++) { value++; s.SetInt("TotalCoins", value, texts[value]); }
            made = GC.GetAllocatedBytesForCurrentThread() - before;
        } while (made != 0 && value < 1200);
        s.Flush();
        Assert.Equal(pool, s.SnapshotCount);
        Assert.Equal(0, made);
        // Saves may be merged while one is being written, but the last value asked for must be the
        // one on disk.
        Assert.Equal(value, new SettingsStore(_dir).GetInt("TotalCoins"));
    }
}
