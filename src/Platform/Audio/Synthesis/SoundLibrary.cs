namespace CuddleClinic.Platform.Audio.Synthesis;

/// <summary>
/// Every sound recipe of a folder, by name (the file name without ".json"). Lengths are known as soon
/// as the recipes are read; samples are rendered the first time they are asked for and kept.
/// </summary>
/// <remarks>
/// A recipe that does not read is left out and its problem, naming the file, is kept in
/// <see cref="Problems"/> (and logged), so one broken sound never silences the rest. Safe to use from
/// several threads: the host may render on a loading thread while the game asks for lengths.
/// </remarks>
public sealed class SoundLibrary : ISoundLibrary
{
    public const int MaxRecipes = 512;

    private readonly Dictionary<string, Entry> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _problems = new();

    public SoundLibrary(string folder, Action<string>? log = null)
    {
        if (!Directory.Exists(folder))
        {
            Report($"{folder}: the sound folder is missing.", log);
            return;
        }
        var files = Directory.GetFiles(folder, "*.json", SearchOption.TopDirectoryOnly);
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            if (_entries.Count >= MaxRecipes)
            {
                Report($"{folder}: more than {MaxRecipes} recipes; the rest are left out.", log);
                break;
            }
            try
            {
                Add(Path.GetFileNameWithoutExtension(file), SoundRecipeFile.Load(file));
            }
            catch (Exception e) when (e is InvalidDataException or IOException or UnauthorizedAccessException)
            {
                Report(e.Message, log);
            }
        }
    }

    /// <summary>A library of recipes in memory (tests, tools).</summary>
    public SoundLibrary(IEnumerable<KeyValuePair<string, SoundRecipe>> recipes)
    {
        foreach (var (name, recipe) in recipes) Add(name, recipe);
    }

    public IReadOnlyCollection<string> Names => _entries.Keys;

    /// <summary>Recipes that were left out, each naming its file.</summary>
    public IReadOnlyList<string> Problems => _problems;

    /// <summary>The sound's length in seconds, without rendering it.</summary>
    public bool TryGetLength(string name, out float seconds)
    {
        if (_entries.TryGetValue(name, out var e)) { seconds = e.Length; return true; }
        seconds = 0;
        return false;
    }

    /// <summary>The sound's samples (16-bit mono) and rate, rendered on first use. The array is shared: do not change it.</summary>
    public bool TryGetPcm(string name, out short[] samples, out int rate)
    {
        rate = SoundRenderer.SampleRate;
        if (!_entries.TryGetValue(name, out var e)) { samples = Array.Empty<short>(); return false; }
        samples = e.Pcm.Value;
        return true;
    }

    /// <summary>
    /// The sound's samples as 16-bit little-endian bytes, for a player that hands them to its device and
    /// lets them go: rendered afresh and not kept (a copy of the kept samples when there are some), so
    /// the samples of every sound of the game are not held twice, once here and once by the device.
    /// </summary>
    public bool TryRenderBytes(string name, out byte[] bytes, out int rate)
    {
        rate = SoundRenderer.SampleRate;
        if (!_entries.TryGetValue(name, out var e)) { bytes = Array.Empty<byte>(); return false; }
        if (e.Pcm.IsValueCreated)
        {
            var kept = e.Pcm.Value;
            bytes = new byte[kept.Length * 2];
            Buffer.BlockCopy(kept, 0, bytes, 0, bytes.Length);
        }
        else bytes = SoundRenderer.RenderBytes(e.Recipe);
        return true;
    }

    /// <summary>Whether the sound's samples have been rendered yet.</summary>
    internal bool IsRendered(string name) => _entries.TryGetValue(name, out var e) && e.Pcm.IsValueCreated;

    public bool TryGetRecipe(string name, out SoundRecipe recipe)
    {
        if (_entries.TryGetValue(name, out var e)) { recipe = e.Recipe; return true; }
        recipe = null!;
        return false;
    }

    /// <summary>The platform's model of the sound, for sound sources; null for a name the library lacks.</summary>
    public SoundClip? Clip(string name) => TryGetLength(name, out var s) ? new SoundClip(name, s) : null;

    private void Add(string name, SoundRecipe recipe)
    {
        var length = (float)Math.Round(recipe.Length * SoundRenderer.SampleRate) / SoundRenderer.SampleRate;
        _entries[name] = new Entry(recipe, length, new Lazy<short[]>(() => SoundRenderer.Render(recipe), LazyThreadSafetyMode.ExecutionAndPublication));
    }

    private void Report(string problem, Action<string>? log)
    {
        _problems.Add(problem);
        log?.Invoke(problem);
    }

    private sealed record Entry(SoundRecipe Recipe, float Length, Lazy<short[]> Pcm);
}
