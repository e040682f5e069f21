/*
 * Opens a settings store over hand-edited, oversized or planted files and checks that coins
 * survive, that opening ends and that link targets keep their text. The usual path puts something
 * at the settings path or its .tmp name, opens the store through a time-bounded helper, changes a
 * value, flushes, then opens a second store on the same folder to see what reached disk. Later
 * tests cover the size limit, the order of landed writes, a retried last write and the choice of
 * default folder. xUnit builds a new instance for each case, so the folder and log list are shared
 * only within one case.
 */
using System.Text;
using CuddleClinic.Platform.Storage;

namespace CuddleClinic.Platform.Tests.Storage;

/// <summary>What a parent's hand edit, a full disk or a planted file can do to the store: never lose coins, never hang.</summary>
public sealed class HostileFileTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cuddle-hostile-").FullName;
    private readonly List<string> _log = new();

    /// <summary>
    /// Runs after each case. A folder that can't be deleted is left behind, so cleanup doesn't turn
    /// a passing test into a failing one.
    /// </summary>
    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
    }

    private string SettingsPath => Path.Combine(_dir, SettingsStore.FileName);

    /// <summary>
    /// The constructor runs on a pool thread here, so the log callback takes a lock before it
    /// touches the list. Every store opened this way adds to the same list, so a count of log lines
    /// covers all the stores opened so far in the case.
    /// </summary>
    private SettingsStore Open()
    {
        // A store that blocked on a FIFO would hang the test run: give it a bound instead.
        var opening = Task.Run(() => new SettingsStore(_dir, line => { lock (_log) _log.Add(line); }));
        Assert.True(opening.Wait(TimeSpan.FromSeconds(20)), "opening the store hung");
        return opening.Result;
    }

    [Theory]
    [InlineData("a byte-order mark", "\uFEFF{\"ints\":{\"TotalCoins\":5}}")]
    [InlineData("a line comment", "// coins so far\n{\"ints\":{\"TotalCoins\":5}}")]
    [InlineData("a block comment", "{\"ints\":{/* mine */\"TotalCoins\":5}}")]
    [InlineData("trailing commas", "{\"ints\":{\"TotalCoins\":5,},\"strings\":{},}")]
    [InlineData("all of them, indented", "\uFEFF{\n  \"ints\": {\n    \"TotalCoins\": 5, // five\n  },\n}\n")]
    public void Harmless_hand_edits_are_read_not_treated_as_corruption(string what, string content)
    {
        File.WriteAllText(SettingsPath, content, new UTF8Encoding(false));
        var s = Open();
        Assert.True(s.GetInt("TotalCoins") == 5, what);
        Assert.Empty(_log);
        // A file judged corrupt would have been renamed to a name with .corrupt- in it; finding
        // none shows the edit was accepted.
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    /// <summary>
    /// Each text must match a case in the switch below. One without a match would plant nothing,
    /// and the check for a single log line would then be made against an empty folder.
    /// </summary>
    public static TheoryData<string> NotAFile => new() { "fifo", "link to /dev/zero", "link to /dev/urandom", "folder" };

    [Theory]
    [MemberData(nameof(NotAFile))]
    public void Only_a_regular_file_is_read_and_what_stands_in_its_place_is_moved_aside(string what)
    {
        // Windows has neither mkfifo nor the /dev files, so there the test returns early and
        // counts as passed.
        if (OperatingSystem.IsWindows()) return;
        var outside = Path.Combine(Directory.CreateTempSubdirectory("cuddle-outside-").FullName, "elsewhere.json");
        File.WriteAllText(outside, "{\"ints\":{\"TotalCoins\":900}}");
        switch (what)
        {
            case "fifo": MakeFifo(SettingsPath); break;
            case "link to /dev/zero": File.CreateSymbolicLink(SettingsPath, "/dev/zero"); break;
            case "link to /dev/urandom": File.CreateSymbolicLink(SettingsPath, "/dev/urandom"); break;
            case "folder": Directory.CreateDirectory(SettingsPath); break;
        }

        var s = Open();
        Assert.Equal(0, s.GetInt("TotalCoins"));
        Assert.Single(_log);
        Assert.Contains("not a file", _log[0]);
        // A save can land only if the odd entry no longer stands at the settings path, so reading
        // 3 back from a second store proves the path was freed.
        s.SetInt("TotalCoins", 3);
        s.Flush();
        Assert.Equal(3, Open().GetInt("TotalCoins"));
        Assert.Equal("{\"ints\":{\"TotalCoins\":900}}", File.ReadAllText(outside));
    }

    [Fact]
    public void A_link_to_a_regular_file_is_read_through_and_its_target_never_written()
    {
        if (OperatingSystem.IsWindows()) return;
        var outside = Path.Combine(Directory.CreateTempSubdirectory("cuddle-outside-").FullName, "elsewhere.json");
        File.WriteAllText(outside, "{\"ints\":{\"TotalCoins\":900}}");
        File.CreateSymbolicLink(SettingsPath, outside);

        var s = Open();
        // 900 exists only in the outside file, so reading it shows the link was followed.
        Assert.Equal(900, s.GetInt("TotalCoins"));
        Assert.Empty(_log);
        s.SetInt("TotalCoins", 901);
        s.Flush();
        // The store's own file takes the link's place; what the link led to stays as it was.
        Assert.Equal(FileKind.Regular, NativeFiles.KindOf(SettingsPath));
        Assert.Equal(901, Open().GetInt("TotalCoins"));
        Assert.Equal("{\"ints\":{\"TotalCoins\":900}}", File.ReadAllText(outside));
    }

    [Fact]
    public void A_temp_file_planted_as_a_link_is_never_written_through()
    {
        if (OperatingSystem.IsWindows()) return;
        var outside = Path.Combine(Directory.CreateTempSubdirectory("cuddle-outside-").FullName, "victim.txt");
        File.WriteAllText(outside, "keep me");
        // The .tmp name is where a save is prepared before it takes the settings file's place.
        // Opening it through this link would overwrite victim.txt.
        File.CreateSymbolicLink(SettingsPath + ".tmp", outside);

        var s = Open();
        s.SetInt("TotalCoins", 8);
        s.Flush();
        Assert.Equal("keep me", File.ReadAllText(outside));
        Assert.Equal(8, Open().GetInt("TotalCoins"));
        Assert.Equal(FileKind.Missing, NativeFiles.KindOf(SettingsPath + ".tmp"));
    }

    [Fact]
    public void The_store_never_writes_a_file_it_would_refuse_to_read()
    {
        var s = Open();
        s.SetInt("TotalCoins", 500);
        // The value alone has as many characters as the limit has bytes, so the quotes, the key
        // and the coins around it push the file over. The value is refused when set: it reads back
        // as empty even from memory, while the 500 coins stay.
        s.SetString("note", new string('x', (int)SettingsStore.MaxFileBytes));
        Assert.Equal("", s.GetString("note"));
        Assert.Single(_log);
        Assert.Contains("refused", _log[0]);
        s.Flush();
        Assert.True(new FileInfo(SettingsPath).Length <= SettingsStore.MaxFileBytes);

        var again = Open();
        Assert.Equal(500, again.GetInt("TotalCoins"));
        Assert.Empty(Directory.GetFiles(_dir, "*.corrupt-*"));
    }

    [Fact]
    public void A_file_just_under_the_limit_written_by_the_store_reads_back()
    {
        // The written form is compact: a value that fits by its characters fits on disk.
        var s = Open();
        // Each y takes one byte in UTF-8, and the 200 left free hold the braces, section names,
        // keys and the coin value.
        var big = new string('y', (int)SettingsStore.MaxFileBytes - 200);
        s.SetString("note", big);
        s.SetInt("TotalCoins", 2);
        Assert.Empty(_log);
        s.Flush();
        var again = Open();
        Assert.Equal(big, again.GetString("note"));
        Assert.Equal(2, again.GetInt("TotalCoins"));
    }

    [Fact]
    public void Rapid_writes_land_in_order_and_the_last_one_asked_for_is_on_disk()
    {
        var landed = new List<long>();
        // The number passed to onLanded is that of the newest change in the write, not a count of
        // writes: 2000 changes end at 2000 however few files were written. The lock is there
        // because the callback may come from another thread.
        var s = new SettingsStore(_dir, _log.Add, onLanded: n => { lock (landed) landed.Add(n); });
        for (var i = 1; i <= 2000; i++) s.SetInt("TotalCoins", i);
        s.Flush();
        Assert.Equal(2000, new SettingsStore(_dir).GetInt("TotalCoins"));
        lock (landed)
        {
            Assert.Equal(2000, landed[^1]);
            // Comparing the list with its sorted self proves that no older state landed after a
            // newer one.
            Assert.Equal(landed.OrderBy(n => n), landed);
            Assert.True(landed.Count < 2000, "writes asked for while one is in flight are coalesced");
        }
    }

    [Fact]
    public void The_end_of_a_run_tries_a_failed_last_write_once_more()
    {
        var blocked = Path.Combine(_dir, "blocked");
        // A plain file with the name of the parent folder makes creating the subfolder fail, which
        // stands for a disk that can't be written.
        File.WriteAllText(blocked, "a file where the folder should be");
        var folder = Path.Combine(blocked, "sub");
        var landed = new List<long>();
        var s = new SettingsStore(folder, _log.Add, onLanded: n => { lock (landed) landed.Add(n); });
        s.SetInt("TotalCoins", 6);
        // Checked before Flush, because Flush itself tries the write again.
        Assert.True(s.HasUnsavedChanges);

        File.Delete(blocked); // the disk has room again by the time the game quits
        s.Flush();
        Assert.False(s.HasUnsavedChanges);
        Assert.Equal(6, new SettingsStore(folder).GetInt("TotalCoins"));
        // Just one landing, numbered 1: the failed attempt reported nothing, and the retry kept
        // the number of the change it carried.
        lock (landed) Assert.Equal([1L], landed);
    }

    [Theory]
    [InlineData("/home/kid/data", "/home/kid", "/home/kid/data/CuddleClinic")]
    [InlineData("relative/data", "/home/kid", "/home/kid/.local/share/CuddleClinic")]
    [InlineData(null, "/home/kid", "/home/kid/.local/share/CuddleClinic")]
    [InlineData("relative/data", null, null)]
    [InlineData(null, "", null)]
    [InlineData(null, "not/absolute", null)]
    public void The_default_folder_is_never_under_the_working_folder(string? xdg, string? home, string? expected)
    {
        if (!OperatingSystem.IsLinux()) return;
        var env = new Dictionary<string, string?> { ["XDG_DATA_HOME"] = xdg, ["HOME"] = home };
        // An absolute XDG_DATA_HOME wins. A relative one is passed over for HOME plus
        // .local/share, so relative/data with /home/kid gives /home/kid/.local/share/CuddleClinic.
        // With no absolute HOME either, the answer is null, not a path that would depend on the
        // working folder.
        Assert.Equal(expected, SettingsStore.DefaultFolder(k => env.GetValueOrDefault(k)));
    }

    /// <summary>
    /// Waits for mkfifo to end and checks its exit code, so the FIFO is in place before the store
    /// opens.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = System.Diagnostics.Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }
}
