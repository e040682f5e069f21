using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests.Content;

/// <summary>
/// What the code expects of a scene file: objects at exact paths with exact tags and components,
/// and children in an exact order. Rows are plain data so each scene adds its own table.
/// </summary>
public static class SceneContract
{
    /// <summary>Finds an object by its path from a root; every step must match exactly one object.</summary>
    public static SceneObject? At(Platform.Scene.Scene scene, string path)
    {
        var parts = path.Split('/');
        var matches = scene.Roots.Where(r => r.Name == parts[0]).ToList();
        Assert.True(matches.Count <= 1, $"{scene.Name}: {matches.Count} roots are named \"{parts[0]}\"");
        var current = matches.SingleOrDefault();
        foreach (var part in parts.Skip(1))
        {
            if (current == null) return null;
            var next = current.Children.Where(c => c.Name == part).ToList();
            Assert.True(next.Count <= 1, $"{scene.Name}: \"{current.Path}\" has {next.Count} children named \"{part}\"");
            current = next.SingleOrDefault();
        }
        return current;
    }

    /// <param name="components">Short type names, comma-separated, that the object must carry (others may be there too).</param>
    public static void HasObject(Platform.Scene.Scene scene, string path, string? tag, string components)
    {
        var obj = At(scene, path);
        Assert.True(obj != null, $"{scene.Name}: no object at \"{path}\"");
        if (tag != null) Assert.True(obj!.Tag == tag, $"{scene.Name}: \"{path}\" is tagged \"{obj.Tag}\", not \"{tag}\"");
        var carried = obj!.Components.Select(c => c.GetType().Name).ToHashSet(StringComparer.Ordinal);
        foreach (var type in components.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            Assert.True(carried.Contains(type), $"{scene.Name}: \"{path}\" has no {type} (it has {string.Join(", ", carried)})");
    }

    /// <param name="children">The names of all the children, comma-separated, in order.</param>
    public static void HasChildren(Platform.Scene.Scene scene, string path, string children)
    {
        var obj = At(scene, path);
        Assert.True(obj != null, $"{scene.Name}: no object at \"{path}\"");
        var expected = children.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        Assert.Equal(expected, obj!.Children.Select(c => c.Name));
    }
}
