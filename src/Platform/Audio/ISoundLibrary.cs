namespace CuddleClinic.Platform.Audio;

/// <summary>The sound recipes a scene may name, with the length of the sound each one makes.</summary>
public interface ISoundLibrary
{
    bool TryGetLength(string name, out float seconds);
}
