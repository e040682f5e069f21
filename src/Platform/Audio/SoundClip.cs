namespace CuddleClinic.Platform.Audio;

/// <summary>A sound by name with its length in seconds. The host turns the name into samples.</summary>
public sealed record SoundClip(string Name, float Length);
