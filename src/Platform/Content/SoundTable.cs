using CuddleClinic.Platform.Audio;

namespace CuddleClinic.Platform.Content;

/// <summary>Sound lengths from a fixed table: for tests, and for hosts that know their sounds up front.</summary>
public sealed class SoundTable : ISoundLibrary
{
    private readonly Dictionary<string, float> _lengths;

    public SoundTable(IEnumerable<KeyValuePair<string, float>> lengths)
    {
        _lengths = new Dictionary<string, float>(lengths, StringComparer.Ordinal);
    }

    public SoundTable(params (string Name, float Seconds)[] lengths)
        : this(lengths.Select(l => new KeyValuePair<string, float>(l.Name, l.Seconds)))
    {
    }

    public bool TryGetLength(string name, out float seconds) => _lengths.TryGetValue(name, out seconds);
}
