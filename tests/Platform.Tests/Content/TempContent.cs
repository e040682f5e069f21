/*
 * Lays out scenes, prefabs and art/sample under a temp folder with a fresh GUID in its name, so
 * tests cannot collide, and writes JSON there for a library opened on Root.
 */
namespace CuddleClinic.Platform.Tests.Content;

/// <summary>A content folder of its own for one test, removed afterwards; art is copied from the fixtures.</summary>
internal sealed class TempContent : IDisposable
{
    public TempContent()
    {
        // Tests expect problem texts that begin with "content/scenes/", the tail of this path.
        Root = Path.Combine(Path.GetTempPath(), "cuddle-content-" + Guid.NewGuid().ToString("N"), "content");
        Directory.CreateDirectory(Path.Combine(Root, "scenes"));
        Directory.CreateDirectory(Path.Combine(Root, "prefabs"));
        var art = Path.Combine(ContentFolders.Fixtures, "art", "sample");
        Directory.CreateDirectory(Path.Combine(Root, "art", "sample"));
        foreach (var f in Directory.GetFiles(art)) File.Copy(f, Path.Combine(Root, "art", "sample", Path.GetFileName(f)));
    }

    public string Root { get; }

    public void Scene(string name, string json) => File.WriteAllText(Path.Combine(Root, "scenes", name + ".json"), json);

    public void Prefab(string name, string json) => File.WriteAllText(Path.Combine(Root, "prefabs", name + ".json"), json);

    public void Dispose()
    {
        // Deletes the GUID folder above Root, not just Root. An IOException is swallowed so that a
        // file still in use does not fail the test.
        try { Directory.Delete(Path.GetDirectoryName(Root)!, recursive: true); }
        catch (IOException) { }
    }
}
