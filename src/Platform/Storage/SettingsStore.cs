using System.Text;
using System.Text.Json;
using CuddleClinic.Platform.Diagnostics;

namespace CuddleClinic.Platform.Storage;

/// <summary>
/// The persistent key-value store of integers and strings. Reads come from memory; every write goes to
/// disk at once and atomically (a temp file in the same folder, flushed, renamed over the old file).
/// A file that cannot be read is moved aside (never deleted) and the game starts from defaults; a write
/// that fails is logged and tried again at the next write, and the in-memory value stands.
/// </summary>
public sealed class SettingsStore
{
    public const string FileName = "settings.json";

    /// <summary>Bigger than any honest settings file by far; anything larger is refused as corrupt.</summary>
    public const long MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Action<string> _log;
    private readonly Action<string, string>? _onSet;
    private bool _unsaved;

    /// <param name="folder">Where the file lives; null keeps everything in memory (headless tests).</param>
    /// <param name="log">Receives one line per problem.</param>
    /// <param name="onSet">Told of every write (the trace's "set" events).</param>
    public SettingsStore(string? folder, Action<string>? log = null, Action<string, string>? onSet = null)
    {
        Folder = folder;
        _log = log ?? (_ => { });
        _onSet = onSet;
        if (folder != null) Load();
    }

    public string? Folder { get; }

    public string? FilePath => Folder == null ? null : System.IO.Path.Combine(Folder, FileName);

    /// <summary>True while a write has failed and not yet been repeated successfully.</summary>
    public bool HasUnsavedChanges => _unsaved;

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

    public void SetInt(string key, int value)
    {
        _strings.Remove(key);
        _ints[key] = value;
        _onSet?.Invoke(key, value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Save();
    }

    public void SetString(string key, string value)
    {
        _ints.Remove(key);
        _strings[key] = value ?? "";
        _onSet?.Invoke(key, value ?? "");
        Save();
    }

    private void Load()
    {
        var path = FilePath!;
        if (!File.Exists(path)) return;
        string? problem = null;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > MaxFileBytes) problem = $"it is {info.Length} bytes";
            else problem = Parse(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
        }
        if (problem == null) return;

        _ints.Clear();
        _strings.Clear();
        var aside = path + ".corrupt-" + DateTime.UtcNow.ToString("yyyyMMdd-HHmmss-fff", System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
            _log($"Settings file {path} could not be read ({problem}); it was moved to {aside} and the game starts fresh.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log($"Settings file {path} could not be read ({problem}) nor moved aside ({e.Message}); the game starts fresh.");
        }
    }

    /// <summary>Fills the maps from the file's bytes; returns what is wrong with them, or null.</summary>
    private string? Parse(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes, new JsonDocumentOptions { MaxDepth = 4 });
            if (doc.RootElement.ValueKind != JsonValueKind.Object) return "not a JSON object";
            foreach (var prop in doc.RootElement.EnumerateObject())
            {
                var target = prop.Name;
                if (target != "ints" && target != "strings") return $"unknown section \"{target}\"";
                if (prop.Value.ValueKind != JsonValueKind.Object) return $"section \"{target}\" is not an object";
                foreach (var entry in prop.Value.EnumerateObject())
                {
                    if (target == "ints")
                    {
                        if (entry.Value.ValueKind != JsonValueKind.Number || !entry.Value.TryGetInt32(out var n))
                            return $"\"{entry.Name}\" is not a 32-bit integer";
                        _ints[entry.Name] = n;
                    }
                    else
                    {
                        if (entry.Value.ValueKind != JsonValueKind.String) return $"\"{entry.Name}\" is not a string";
                        _strings[entry.Name] = entry.Value.GetString()!;
                    }
                }
            }
            return null;
        }
        catch (JsonException e)
        {
            return "not valid JSON: " + e.Message;
        }
        catch (InvalidOperationException e)
        {
            // Well-formed JSON can still spell a name or a text no string holds (a lone surrogate escape).
            return "a name or text that is not valid UTF-16: " + e.Message;
        }
    }

    private byte[] Serialise()
    {
        var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteStartObject("ints");
            foreach (var (k, v) in _ints.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteNumber(k, v);
            w.WriteEndObject();
            w.WriteStartObject("strings");
            foreach (var (k, v) in _strings.OrderBy(p => p.Key, StringComparer.Ordinal)) w.WriteString(k, v);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return buffer.ToArray();
    }

    private void Save()
    {
        if (Folder == null) return;
        var path = FilePath!;
        var temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            using (var fs = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                fs.Write(Serialise());
                fs.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _unsaved = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!_unsaved) _log($"Settings could not be written to {path} ({e.Message}); the game goes on and tries again at the next change.");
            _unsaved = true;
            try { if (File.Exists(temp)) File.Delete(temp); } catch (Exception) { /* the next write tries again */ }
        }
    }

    /// <summary>The user's data folder for the game: XDG data home on Linux, the platform's own elsewhere.</summary>
    public static string DefaultFolder()
    {
        string root;
        if (OperatingSystem.IsLinux())
        {
            var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = !string.IsNullOrEmpty(xdg)
                ? xdg
                : System.IO.Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        }
        else
        {
            root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData);
        }
        return System.IO.Path.Combine(root, "CuddleClinic");
    }

    internal static string Describe(SettingsStore s) => Encoding.UTF8.GetString(s.Serialise());
}
