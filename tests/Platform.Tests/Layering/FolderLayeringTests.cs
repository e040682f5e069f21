namespace CuddleClinic.Platform.Tests.Layering;

/// <summary>
/// The platform's folders stay layered: the circle of folders that all reach each other (through
/// the component runtime, which the scene, the loop and the services it runs all meet in) is held at
/// its size, and the folders below it never reach back into it.
/// </summary>
public class FolderLayeringTests
{
    private static string PlatformFolder()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "CuddleClinic.slnx"))) return Path.Combine(dir.FullName, "src", "Platform");
        throw new DirectoryNotFoundException("the repository above " + AppContext.BaseDirectory);
    }

    [Fact]
    public void The_reference_circle_between_the_platforms_folders_holds_at_most_eleven()
    {
        var graph = FolderGraph.Read(PlatformFolder());
        var circle = graph.LargestCircle();
        var within = circle.SelectMany(f => graph.Edges[f].Where(e => circle.Contains(e.Key)).Select(e => $"{f} -> {e.Key}: {e.Value}"));
        Assert.True(circle.Count <= 11, $"{circle.Count} of {graph.Edges.Count} folders in one circle: {string.Join(", ", circle)}\n{string.Join("\n", within)}");
    }

    [Fact]
    public void The_graph_reader_finds_a_circle_through_a_type_and_ignores_names_in_comments_and_text()
    {
        var root = Directory.CreateTempSubdirectory("folders-").FullName;
        try
        {
            void Write(string rel, string code)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(root, rel))!);
                File.WriteAllText(Path.Combine(root, rel), code);
            }
            Write("A/Alpha.cs", "class Alpha { Beta b; }");
            Write("B/Beta.cs", "class Beta { Gamma g; }");
            Write("C/Gamma.cs", "class Gamma { Alpha a; }");
            Write("D/Delta.cs", "// Alpha\nclass Delta { string s = \"Beta\"; Gamma g; }");
            var graph = FolderGraph.Read(root);
            Assert.Equal(["A", "B", "C"], graph.LargestCircle());
            Assert.Equal(["C"], graph.Edges["D"].Keys);
        }
        finally { Directory.Delete(root, true); }
    }
}
