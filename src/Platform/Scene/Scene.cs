using CuddleClinic.Platform.Rendering;

namespace CuddleClinic.Platform.Scene;

/// <summary>One loaded scene: its name, its camera and its root objects in order.</summary>
public sealed class Scene
{
    internal readonly List<SceneObject> RootList = new();

    public Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }
    public Camera2D Camera { get; set; } = new();
    public IReadOnlyList<SceneObject> Roots => RootList;

    /// <summary>Adds a root object while the scene is being built (before it runs).</summary>
    public SceneObject Add(SceneObject root)
    {
        RootList.Add(root);
        return root;
    }
}
