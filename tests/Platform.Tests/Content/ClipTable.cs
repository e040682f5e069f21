/*
 * Serves as the clip library of the tests, answering each lookup from a dictionary filled once in
 * the constructor.
 */
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>Animation clips by name, one second long each.</summary>
internal sealed class ClipTable : IClipLibrary
{
    private readonly Dictionary<string, AnimationClip> _clips;

    public ClipTable(params string[] names)
    {
        // ToDictionary throws on a repeated name, so the names given must differ, by case at
        // least.
        _clips = names.ToDictionary(n => n, n => new AnimationClip(n, 1f, false), StringComparer.Ordinal);
    }

    public AnimationClip? Find(string name, out string problem)
    {
        problem = _clips.ContainsKey(name) ? "" : $"no animation clip \"{name}\"";
        return _clips.GetValueOrDefault(name);
    }
}
