namespace CuddleClinic.Platform.Animation;

/// <summary>
/// A named keyframe clip (loaded from content/animations). A clip that does not loop holds its last
/// pose once its length has run out; a looping clip starts again from its first pose.
/// </summary>
public sealed class AnimationClip
{
    private readonly AnimationTrack[] _tracks;

    public AnimationClip(string name, float length, bool loop, IEnumerable<AnimationTrack>? tracks = null)
    {
        Name = name;
        Length = length;
        Loop = loop;
        _tracks = tracks?.ToArray() ?? Array.Empty<AnimationTrack>();
    }

    public string Name { get; }

    /// <summary>Seconds of game time the clip lasts (one cycle when it loops).</summary>
    public float Length { get; }

    public bool Loop { get; }

    public IReadOnlyList<AnimationTrack> Tracks => _tracks;

    public override string ToString() => Name;
}
