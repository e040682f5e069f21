using System.Text.Json;
using CuddleClinic.Platform.Animation;
using CuddleClinic.Platform.Content;
using CuddleClinic.Platform.Scene;

namespace CuddleClinic.Scripts.Tests;

/// <summary>
/// The game's own pet prefabs and clips, loaded the way the game loads them. A temp folder per test
/// holds the scene under test next to a copy of content/prefabs; the art and the clips are read from
/// the game's content folder itself.
/// </summary>
internal sealed class PetsContentFolder : IDisposable
{
    public static readonly string[] Kinds = { "cat", "puppy", "bunny", "bear", "piglet", "fox", "duck" };

    /// <summary>The pets' sorting orders are the art table's offsets added to this.</summary>
    public const int BaseOrder = 12;

    private readonly string _temp;

    public PetsContentFolder()
    {
        _temp = Path.Combine(Path.GetTempPath(), "cuddle-pets-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(_temp, "scenes"));
        Directory.CreateDirectory(Path.Combine(_temp, "prefabs"));
        foreach (var file in Directory.EnumerateFiles(Path.Combine(GameContent, "prefabs"), "*.json"))
            File.Copy(file, Path.Combine(_temp, "prefabs", Path.GetFileName(file)));
    }

    public static string RepositoryRoot
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
                if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx"))) return dir.FullName;
            throw new InvalidOperationException("The repository root (CuddleClinic.slnx) is not above the test's folder.");
        }
    }

    public static string GameContent => Path.Combine(RepositoryRoot, "content");

    /// <summary>The platform's components and the game's own.</summary>
    public static ComponentCatalog Catalog { get; } = ComponentCatalog.FromAssembly(typeof(EyeClose).Assembly);

    public static ClipFolder Clips() => new(Path.Combine(GameContent, "animations"), AnimationClipFile.Parse);

    public static ContentLibrary Library(string root) =>
        new(root, Catalog, new ArtFolder(Path.Combine(GameContent, "art")), Content.GameContent.Sounds, Clips());

    /// <summary>The artist's rig table (content/art/pets/preview/rig.json), by pet and part.</summary>
    public static JsonElement Rig(string kind, string part)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameContent, "art", "pets", "preview", "rig.json")));
        return doc.RootElement.GetProperty("pets").GetProperty(kind).GetProperty(part).Clone();
    }

    /// <summary>Writes the scene "Pets" whose objects are the given JSON list, and builds it.</summary>
    public Scene Build(string objectsJson)
    {
        File.WriteAllText(Path.Combine(_temp, "scenes", "Pets.json"), "{ \"objects\": " + objectsJson + " }");
        return Library().Build("Pets");
    }

    /// <summary>The temp folder's scenes and prefabs with the game's art and clips.</summary>
    public ContentLibrary Library() => Library(_temp);

    public void Dispose()
    {
        try { Directory.Delete(_temp, recursive: true); }
        catch (IOException) { }
    }
}
