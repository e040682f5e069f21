namespace CuddleClinic.Platform.Scene;

/// <summary>A scene could not be built; the game keeps the scene it has and logs the problems.</summary>
public sealed class SceneLoadException : Exception
{
    public SceneLoadException(string sceneName, IReadOnlyList<string> problems)
        : base($"Scene \"{sceneName}\" could not be loaded: " + string.Join("; ", problems))
    {
        SceneName = sceneName;
        Problems = problems;
    }

    public string SceneName { get; }
    public IReadOnlyList<string> Problems { get; }
}
