namespace CuddleClinic.Platform.Scene;

/// <summary>
/// Builds a scene's content, detached from the game: the scene's camera and root objects with their
/// components and field values. Throw <see cref="SceneLoadException"/> to refuse the scene whole.
/// </summary>
public delegate void SceneBuilder(Scene scene);
