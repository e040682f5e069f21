namespace CuddleClinic.Platform.Animation;

/// <summary>A named keyframe clip (loaded from content/animations).</summary>
public sealed class AnimationClip
{
    public AnimationClip(string name, float length, bool loop)
    {
        Name = name;
        Length = length;
        Loop = loop;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; }
}
