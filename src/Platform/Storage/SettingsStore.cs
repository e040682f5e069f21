using System.Text;
using CuddleClinic.Platform.Diagnostics;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// The persistent key-value store of integers and strings. Reads come from memory. Every write is
/// handed at once to a writer off the main thread, which replaces the file whole and durably (a temp
/// file created exclusively, flushed to disk, renamed over the old file, the folder synced); writes
/// land in order and the last value asked for always lands. A file that cannot be read is moved aside
/// (never deleted) and the game starts from defaults; a write that fails is logged and tried again at
/// the next write, and the in-memory value stands.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>The one size limit, for reading and writing alike.</summary>
    public const long MaxFileBytes = SettingsFile.MaxBytes;

    // Sized up front: an empty map makes its table at the first value, which may be a coin mid-play.
    private readonly Dictionary<string, int> _ints = new(16, StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(16, StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Action<string, string>? _onSet;
    private readonly Action<long>? _onLanded;
    private readonly SettingsWriter? _writer;
    private readonly Action<long> _landed;
    private readonly Action<Exception> _failed;
    private long _writes;
    private SettingsWriter.Snapshot? _last;
    private long _lastTicket;
    // A save serialises into these and hands the writer a snapshot it is not writing now; the keys'
    // order is worked out again only when a key comes or goes. A save in play allocates nothing.
    private readonly System.Buffers.ArrayBufferWriter<byte> _json = new(1024);
    private System.Text.Json.Utf8JsonWriter? _jsonWriter;
    // Three at most are ever in use: one on its way to disk, one waiting for the writer, one being filled.
    private readonly List<SettingsWriter.Snapshot> _snapshots = new() { new(), new(), new() };
    private readonly List<string> _intKeys = new(16), _stringKeys = new(16);
    private bool _keysChanged = true;
    private volatile bool _unsaved;

    /// <param name="folder">Where the file lives; null keeps everything in memory (headless tests).</param>
    /// <param name="log">Receives one line per problem (from the writer's thread for failed writes).</param>
    /// <param name="onSet">Told of every write as it is asked for (the trace's "set" events).</param>
    /// <param name="onLanded">Told, on the writer's thread, that the first N writes are on disk.</param>
    public SettingsStore(string? folder, Action<string>? log = null, Action<string, string>? onSet = null, Action<long>? onLanded = null)
    {
        Folder = folder;
        _log = log ?? (_ => { });
        _onSet = onSet;
        _onLanded = onLanded;
        _landed = OnLanded;
        _failed = OnFailed;
        if (folder == null) return;
        _writer = SettingsWriter.For(folder);
        _writer.Drain();
        Load();
        // The serialiser's writer, buffer and key lists are made now, at the start, not at the first coin.
        SortedKeys(_ints.Keys, _intKeys);
        SortedKeys(_strings.Keys, _stringKeys);
        _keysChanged = false;
        SettingsFile.Serialise(_ints, _intKeys, _strings, _stringKeys, _json, ref _jsonWriter);
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : System.IO.Path.Combine(Folder, FileName);

    /// <summary>True while a write has failed and not yet been repeated successfully (waits for writes in flight).</summary>
    public bool HasUnsavedChanges
    {
        get
        {
            _writer?.Drain();
            return _unsaved;
        }
    }

    public int GetInt(string key) => _ints.TryGetValue(key, out var v) ? v : 0;

    public string GetString(string key) => _strings.TryGetValue(key, out var v) ? v : "";

    public bool HasKey(string key) => _ints.ContainsKey(key) || _strings.ContainsKey(key);

    /// <summary>Every key with its value as text, in ordinal key order (the trace's first line shows them).</summary>
    public IReadOnlyList<KeyValuePair<string, string>> Entries()
    {
        var all = new List<KeyValuePair<string, string>>(_ints.Count + _strings.Count);
        foreach (var (k, v) in _ints) all.Add(new(k, v.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        foreach (var (k, v) in _strings) all.Add(new(k, v));
        all.Sort((a, b) => string.CompareOrdinal(a.Key, b.Key));
        return all;
    }

    public void SetInt(string key, int value) => SetInt(key, value, null);

    /// <summary>
    /// Sets an integer whose text the caller has at hand already (a counter's label), so the trace's
    /// line is not made from the number again; <paramref name="text"/> must be the value's invariant text.
    /// </summary>
    public void SetInt(string key, int value, string? text)
    {
        var hadString = _strings.Remove(key, out var oldString);
        var hadInt = _ints.TryGetValue(key, out var oldInt);
        _ints[key] = value;
        _keysChanged |= hadString || !hadInt;
        if (Save(key, text ?? value.ToString(System.Globalization.CultureInfo.InvariantCulture))) return;
        if (hadInt) _ints[key] = oldInt; else _ints.Remove(key);
        if (hadString) _strings[key] = oldString!;
    }

    public void SetString(string key, string value)
    {
        value ??= "";
        var hadInt = _ints.Remove(key, out var oldInt);
        var hadString = _strings.TryGetValue(key, out var oldString);
        _strings[key] = value;
        _keysChanged |= hadInt || !hadString;
        if (Save(key, value)) return;
        if (hadString) _strings[key] = oldString!; else _strings.Remove(key);
        if (hadInt) _ints[key] = oldInt;
    }

    /// <summary>
    /// Sets many values with one write (the command line's --set options, a replay's settings): an
    /// integer's text is stored as a number, anything else as text, each is told on as a single set is,
    /// and the file is written once, so a start with thousands of them takes time in proportion.
    /// </summary>
    public void SetMany(IEnumerable<KeyValuePair<string, string>> values)
    {
        var inv = System.Globalization.CultureInfo.InvariantCulture;
        long size = 0;
        if (Folder != null)
        {
            SortedKeys(_ints.Keys, _intKeys);
            SortedKeys(_strings.Keys, _stringKeys);
            SettingsFile.Serialise(_ints, _intKeys, _strings, _stringKeys, _json, ref _jsonWriter);
            size = _json.WrittenCount;
        }
        var any = false;
        foreach (var (key, text) in values)
        {
            var isInt = int.TryParse(text, System.Globalization.NumberStyles.Integer, inv, out var n);
            var shown = isInt ? n.ToString(inv) : text ?? "";
            // What the entry adds to the file: its name, a colon, its value and a comma.
            long was = _ints.TryGetValue(key, out var oldInt) ? JsonBytes(key) + oldInt.ToString(inv).Length + 2
                : _strings.TryGetValue(key, out var oldText) ? JsonBytes(key) + JsonBytes(oldText) + 2 : 0;
            long becomes = JsonBytes(key) + (isInt ? shown.Length : JsonBytes(shown)) + 2;
            if (Folder != null && size - was + becomes > SettingsFile.MaxBytes)
            {
                _log($"Setting \"{Shorten(key)}\" was refused: the settings would take more than the {SettingsFile.MaxBytes} bytes the file may hold.");
                continue;
            }
            size += becomes - was;
            _ints.Remove(key);
            _strings.Remove(key);
            if (isInt) _ints[key] = n; else _strings[key] = shown;
            any = true;
            var ticket = ++_writes;
            _onSet?.Invoke(key, shown);
            if (_writer == null) _onLanded?.Invoke(ticket);
        }
        _keysChanged = true;
        if (!any || _writer == null) return;
        SortedKeys(_ints.Keys, _intKeys);
        SortedKeys(_strings.Keys, _stringKeys);
        _keysChanged = false;
        SettingsFile.Serialise(_ints, _intKeys, _strings, _stringKeys, _json, ref _jsonWriter);
        var bytes = FreeSnapshot();
        bytes.Fill(_json.WrittenSpan);
        (_last, _lastTicket) = (bytes, _writes);
        _writer.Write(this, bytes, _writes, _landed, _failed);
    }

    private static long JsonBytes(string text) => System.Text.Json.JsonEncodedText.Encode(text).EncodedUtf8Bytes.Length + 2;

    /// <summary>
    /// Returns once every write asked for so far has landed on disk or failed; when the last one failed
    /// it is tried once more first (the end of a run is the last chance to keep the value).
    /// </summary>
    public void Flush()
    {
        if (_writer == null) return;
        _writer.Drain();
        if (!_unsaved || _last == null) return;
        _writer.Write(this, _last, _lastTicket, _landed, _failed);
        _writer.Drain();
        // The last chance went by too: said once, so a grown-up reading the log knows what the disk lacks.
        if (_unsaved && !_saidAtEnd)
        {
            _saidAtEnd = true;
            var since = LastSaveFailure is { } at ? at.ToString("HH:mm:ss", System.Globalization.CultureInfo.InvariantCulture) : "the start";
            _log($"Settings were still not saved at the end ({FilePath}): what changed since {since} is not on the disk.");
        }
    }

    private bool _saidAtEnd;

    private void Load()
    {
        var path = FilePath!;
        var bytes = SettingsFile.Read(path, out var problem);
        if (bytes == null && problem == null) return;
        var dropped = new List<string>();
        if (bytes != null) problem = SettingsFile.Parse(bytes, _ints, _strings, dropped);
        if (problem == null)
        {
            // One bad value is left out alone; what stays is written back at the next change.
            const int Said = 10;
            for (var i = 0; i < dropped.Count && i < Said; i++)
                _log($"Settings file {path}: {dropped[i]}; that value was left out and the others are kept.");
            if (dropped.Count > Said) _log($"Settings file {path}: {dropped.Count - Said} more values were left out.");
            return;
        }

        _ints.Clear();
        _strings.Clear();
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            if (NativeFiles.KindOf(path) == FileKind.Directory) Directory.Move(path, aside);
            else File.Move(path, aside);
            _log($"Settings file {path} could not be read ({problem}); it was moved to {aside} and the game starts fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Settings file {path} could not be read ({problem}) nor moved aside ({e.Message}); the game starts fresh.");
        }
    }

    /// <summary>Hands the new contents to the writer; false (and nothing written) when they would not fit the file.</summary>
    private bool Save(string key, string shown)
    {
        SettingsWriter.Snapshot? bytes = null;
        if (Folder != null)
        {
            if (_keysChanged)
            {
                // A refused key is put back below; the order is worked out afresh then too.
                SortedKeys(_ints.Keys, _intKeys);
                SortedKeys(_strings.Keys, _stringKeys);
                _keysChanged = false;
            }
            SettingsFile.Serialise(_ints, _intKeys, _strings, _stringKeys, _json, ref _jsonWriter);
            if (_json.WrittenCount > SettingsFile.MaxBytes)
            {
                _keysChanged = true;
                _log($"Setting \"{Shorten(key)}\" was refused: the settings would take {_json.WrittenCount} bytes, more than the {SettingsFile.MaxBytes} the file may hold.");
                return false;
            }
            bytes = FreeSnapshot();
            bytes.Fill(_json.WrittenSpan);
        }
        var ticket = ++_writes;
        _onSet?.Invoke(key, shown);
        if (_writer == null) _onLanded?.Invoke(ticket);
        else
        {
            (_last, _lastTicket) = (bytes, ticket);
            _writer.Write(this, bytes!, ticket, _landed, _failed);
        }
        return true;
    }

    private static void SortedKeys<T>(Dictionary<string, T>.KeyCollection keys, List<string> into)
    {
        into.Clear();
        if (keys.Count > 64)
        {
            // Thousands of keys (a start with many --set options) are sorted in n log n.
            into.AddRange(keys);
            into.Sort(StringComparer.Ordinal);
            return;
        }
        // An insertion sort of a handful of keys: the library's sort makes its helper on first use.
        foreach (var k in keys)
        {
            var at = into.Count;
            while (at > 0 && string.CompareOrdinal(into[at - 1], k) > 0) at--;
            into.Insert(at, k);
        }
    }

    /// <summary>How many snapshots the store has made (for tests).</summary>
    internal int SnapshotCount => _snapshots.Count;

    private SettingsWriter.Snapshot FreeSnapshot()
    {
        foreach (var s in _snapshots)
            if (!s.Busy) return s;
        var more = new SettingsWriter.Snapshot();
        _snapshots.Add(more);
        return more;
    }

    private void OnLanded(long ticket)
    {
        _unsaved = false;
        _onLanded?.Invoke(ticket);
    }

    private void OnFailed(Exception e)
    {
        if (!_unsaved) _log($"Settings could not be written to {FilePath} ({e.Message}); the game goes on and tries again every {RetrySeconds:0} seconds, at the next change and at the end.");
        _lastFailure = DateTime.Now.Ticks;
        _unsaved = true;
    }

    /// <summary>Game seconds between two tries of a write that failed while nothing new was asked for.</summary>
    public const double RetrySeconds = 5;

    private long _lastFailure;
    private double _nextRetry = double.NaN;

    /// <summary>When a write last failed in this run (local time), or null if none did.</summary>
    public DateTime? LastSaveFailure => Interlocked.Read(ref _lastFailure) is var t and not 0 ? new DateTime(t, DateTimeKind.Local) : null;

    /// <summary>True while the last write failed and no later one landed (does not wait for writes in flight).</summary>
    public bool SaveFailing => _unsaved;

    /// <summary>
    /// Called every frame with the game time: a failed write is tried again every <see cref="RetrySeconds"/>,
    /// so coins earned on a full disk reach it once there is room, even if nothing changes any more.
    /// </summary>
    public void RetryUnsaved(double now)
    {
        if (!_unsaved || _writer == null)
        {
            _nextRetry = double.NaN;
            return;
        }
        if (double.IsNaN(_nextRetry)) _nextRetry = now + RetrySeconds;
        if (now < _nextRetry || _last is { Busy: true }) return;
        _nextRetry = now + RetrySeconds;
        if (_last == null)
        {
            // Nothing was asked for yet (a folder found read-only at the start): what the store holds is tried.
            if (_keysChanged)
            {
                SortedKeys(_ints.Keys, _intKeys);
                SortedKeys(_strings.Keys, _stringKeys);
                _keysChanged = false;
            }
            SettingsFile.Serialise(_ints, _intKeys, _strings, _stringKeys, _json, ref _jsonWriter);
            _last = FreeSnapshot();
            _last.Fill(_json.WrittenSpan);
            _lastTicket = _writes;
        }
        _writer.Write(this, _last, _lastTicket, _landed, _failed);
    }

    /// <summary>
    /// The data folder was found unwritable at the start (read-only, full): the run plays on from
    /// memory, says so once in the log, shows it as a save that failed, and keeps trying.
    /// </summary>
    public void FolderNotWritable(string why)
    {
        if (_writer == null || _unsaved) return;
        _log($"The data folder {Folder} cannot be written to ({why}); the game plays on, keeps the coins in memory and tries again every {RetrySeconds:0} seconds.");
        _lastFailure = DateTime.Now.Ticks;
        _unsaved = true;
    }

    private static string Shorten(string key) => key.Length <= 40 ? key : key[..40] + "…";

    /// <summary>The user's data folder for the game, where each OS expects it (see <see cref="UserFolders"/>).</summary>
    /// <returns>Null when the environment names no usable absolute folder (no HOME, a relative XDG_DATA_HOME).</returns>
    public static string? DefaultFolder(Func<string, string?>? environment = null) =>
        UserFolders.Saves(UserFolders.Current, environment ?? Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    internal static string Describe(SettingsStore s) => Encoding.UTF8.GetString(SettingsFile.Serialise(s._ints, s._strings));
}
