namespace CuddleClinic.Platform.Content;

/// <summary>The art files a scene may name ("pets/cat/head" for content/art/pets/cat/head.svg).</summary>
public interface IArtLibrary
{
    bool Exists(string path);

    /// <summary>The sprite's size in world units (its viewBox, 100 units to 1); null when unreadable.</summary>
    (float w, float h)? Size(string path);

    /// <summary>
    /// Why the art cannot be used, or null when it can; asked by the content checks for every sprite a
    /// scene names. A library that knows more than "missing" or "no viewBox" says so here.
    /// </summary>
    string? ProblemWith(string path) =>
        !Exists(path) ? $"no art \"{path}\""
        : Size(path) == null ? $"art \"{path}\" has no readable viewBox"
        : null;
}
