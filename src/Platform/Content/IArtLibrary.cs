namespace CuddleClinic.Platform.Content;

/// <summary>The art files a scene may name ("pets/cat/head" for content/art/pets/cat/head.svg).</summary>
public interface IArtLibrary
{
    bool Exists(string path);

    /// <summary>The sprite's size in world units (its viewBox, 100 units to 1); null when unreadable.</summary>
    (float w, float h)? Size(string path);
}
