using CuddleClinic.Platform.Animation;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Clips read from a folder (content/animations), each file parsed once, by
/// <see cref="AnimationClipFile.Parse"/> unless another parser is given. A parser throws
/// <see cref="FormatException"/> on a broken file.
/// </summary>
public sealed class ClipFolder : IClipLibrary
{
    public const long MaxBytes = 1024 * 1024;

    private readonly string _root;
    private readonly Func<string, string, AnimationClip> _parse;
    private readonly Dictionary<string, (AnimationClip? Clip, string Problem)> _cache = new(StringComparer.Ordinal);

    /// <summary>Clips read with the platform's clip file reader.</summary>
    public ClipFolder(string root)
        : this(root, AnimationClipFile.Parse)
    {
    }

    /// <param name="root">The folder of the clip files.</param>
    /// <param name="parse">Turns (file text, file path for messages) into a clip.</param>
    public ClipFolder(string root, Func<string, string, AnimationClip> parse)
    {
        _root = Path.GetFullPath(root);
        _parse = parse;
    }

    public AnimationClip? Find(string name, out string problem)
    {
        if (!_cache.TryGetValue(name, out var entry))
        {
            entry = Load(name);
            _cache[name] = entry;
        }
        problem = entry.Problem;
        return entry.Clip;
    }

    private (AnimationClip?, string) Load(string name)
    {
        if (!ContentPaths.IsSafeName(name)) return (null, $"\"{name}\" is not a clip name (letters, digits, '_' and '-')");
        var shown = "animations/" + name + ".json";
        var file = Path.Combine(_root, name + ".json");
        try
        {
            var info = new FileInfo(file);
            if (!info.Exists) return (null, $"no animation clip \"{name}\" (no file {shown})");
            if (Storage.NativeFiles.KindOfTarget(file) != Storage.FileKind.Regular) return (null, $"{shown} is not a regular file");
            if (info.Length > MaxBytes) return (null, $"{shown} is {info.Length} bytes, more than {MaxBytes}");
            return (_parse(File.ReadAllText(file), shown), "");
        }
        catch (FormatException e)
        {
            return (null, e.Message);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (null, $"{shown} cannot be read: {e.Message}");
        }
    }
}
