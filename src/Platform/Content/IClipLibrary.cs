using CuddleClinic.Platform.Animation;

namespace CuddleClinic.Platform.Content;

/// <summary>The animation clips a scene may name (content/animations/&lt;name&gt;.json).</summary>
public interface IClipLibrary
{
    /// <summary>The clip, or null with the reason when it is missing or broken.</summary>
    AnimationClip? Find(string name, out string problem);
}
