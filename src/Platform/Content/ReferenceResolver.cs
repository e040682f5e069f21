using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Platform.Content;

/// <summary>
/// Resolves the object paths of a scene file once its whole tree is built: "Tray/TissueBox/tissue" from
/// a root of the scene; "./eyes/left" and "../hand" from the object that holds the field. Each step must
/// match exactly one object, so a path through two siblings of the same name is refused.
/// </summary>
internal sealed class ReferenceResolver
{
    private readonly IReadOnlyList<SceneObject> _roots;

    public ReferenceResolver(IReadOnlyList<SceneObject> roots)
    {
        _roots = roots;
    }

    public SceneObject? Resolve(string path, SceneObject holder, out string problem)
    {
        problem = "";
        if (path.Length == 0) { problem = "\"@\" needs a path after it"; return null; }
        var segments = path.Split('/');
        SceneObject? current;
        var start = 0;
        if (segments[0] is "." or "..")
        {
            current = holder;
        }
        else
        {
            current = One(_roots, segments[0], "", out problem);
            if (current == null) return null;
            start = 1;
        }
        for (var i = start; i < segments.Length; i++)
        {
            var s = segments[i];
            if (s == ".") continue;
            if (s == "..")
            {
                current = current.Parent;
                if (current == null) { problem = $"\"{path}\" goes above the top of the tree"; return null; }
                continue;
            }
            var next = One(current.Children, s, current.Path, out problem);
            if (next == null) return null;
            current = next;
        }
        return current;
    }

    private static SceneObject? One(IReadOnlyList<SceneObject> among, string name, string parentPath, out string problem)
    {
        SceneObject? found = null;
        var count = 0;
        foreach (var o in among)
        {
            if (o.Name != name) continue;
            found ??= o;
            count++;
        }
        var at = parentPath.Length == 0 ? $"no root object named \"{name}\"" : $"\"{parentPath}\" has no child named \"{name}\"";
        problem = count == 0 ? at
            : count > 1 ? (parentPath.Length == 0 ? $"{count} root objects are named \"{name}\"" : $"\"{parentPath}\" has {count} children named \"{name}\"") + "; the path is ambiguous"
            : "";
        return count == 1 ? found : null;
    }
}
