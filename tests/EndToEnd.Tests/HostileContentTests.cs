/*
 * Checks that damaged content makes the game report the problem and exit with code 1 rather than
 * crash or hang. Each test builds a throwaway copy of the repository's content with the Broken
 * files laid over it, then starts the built game through GameProcess.RunRaw with CUDDLE_CONTENT
 * pointing at that copy. The checker's findings are looked for on standard output, a failed first
 * scene on standard error. RunRaw throws after a minute, so a hang fails the test too.
 */
using System.Text;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>Broken and hostile content files: the content checks list every one, and the game meets none of them with a crash.</summary>
public sealed class HostileContentTests
{
    /// <summary>
    /// The root element is left open, so whatever builds on this must append the closing tag.
    /// </summary>
    private const string Svg = "<svg xmlns=\"http://www.w3.org/2000/svg\" viewBox=\"0 0 10 10\">";

    /// <summary>
    /// File is relative to the content root and Says is a piece of the checker's expected output.
    /// The number in Says follows the newlines in Bytes: Surrogate.json has two before "objects",
    /// hence 3. Lone surrogates are spelled as JSON escapes, because UTF-8 encoding would replace a
    /// raw one. DeepArt.json is well formed itself and fails through the deep.svg it names.
    /// </summary>
    private static readonly (string File, byte[] Bytes, string Says)[] Broken =
    [
        ("scenes/Latin.json", Encoding.Latin1.GetBytes("{ \"camera\": { \"height\": 10 },\n  \"objects\": [ { \"name\": \"caf\u00e9\" } ] }"), "scenes/Latin.json:2: the text is not valid UTF-8"),
        ("scenes/Surrogate.json", Encoding.UTF8.GetBytes("{ \"camera\": { \"height\": 10 },\n\n  \"objects\": [ { \"name\": \"\\ud800\" } ] }"), "scenes/Surrogate.json:3: a text spells a lone surrogate"),
        ("scenes/DeepArt.json", Encoding.UTF8.GetBytes("{ \"camera\": { \"height\": 10 }, \"objects\": [ { \"name\": \"a\", \"sprite\": { \"art\": \"bad/deep\" } } ] }"), "bad/deep"),
        ("art/bad/deep.svg", Encoding.UTF8.GetBytes(Svg + string.Concat(Enumerable.Repeat("<g>", 10_000)) + string.Concat(Enumerable.Repeat("</g>", 10_000)) + "</svg>"), "art/bad/deep.svg: elements are nested more than 64 deep"),
        ("art/bad/fan.svg", Encoding.UTF8.GetBytes(FanOut(6)), "art/bad/fan.svg: more than 20000 elements once every <use> is expanded"),
        ("ads/adsettings.json", Encoding.UTF8.GetBytes("{ \"seed\": \"many\" "), "ads/adsettings.json"),
        ("ads/adcontroller.json", Encoding.UTF8.GetBytes("{\n  \"\\ud800\": 1\n}"), "ads/adcontroller.json:2: a text spells a lone surrogate"),
        ("sounds/lone.json", Encoding.UTF8.GetBytes("{\n  \"volume\": 1,\n  \"voices\": [ { \"wave\": \"si\\udc00ne\" } ]\n}"), "sounds/lone.json:3: a text spells a lone surrogate"),
        ("animations/coinPop.json", Encoding.UTF8.GetBytes("{\n  \"name\": \"coin\\ud800Pop\"\n}"), "animations/coinPop.json:2: a text spells a lone surrogate"),
    ];

    /// <summary>
    /// Level k uses level k-1 ten times, so FanOut(6) stays under 100 elements on disk while l6
    /// alone expands to 1,000,000 rects. The limit of 20000 is already passed at l4: 10,000 rects
    /// and 11,111 groups.
    /// </summary>
    private static string FanOut(int levels)
    {
        var b = new StringBuilder(Svg).Append("<g id=\"l0\"><rect/></g>");
        for (var k = 1; k <= levels; k++) b.Append($"<g id=\"l{k}\">").Append(string.Concat(Enumerable.Repeat($"<use href=\"#l{k - 1}\"/>", 10))).Append("</g>");
        return b.Append("</svg>").ToString();
    }

    private static string HostileCopy(TempFolder dir)
    {
        var root = Path.Combine(dir.Path, "content");
        var from = Path.Combine(GameProcess.RepoRoot, "content");
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var to = Path.Combine(root, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(file, to);
        }
        // Must follow the copying: some entries replace real files, which WriteAllBytes
        // overwrites, whereas File.Copy throws when its target exists.
        foreach (var (file, bytes, _) in Broken)
        {
            var to = Path.Combine(root, file);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.WriteAllBytes(to, bytes);
        }
        return root;
    }

    [Fact]
    public void The_content_checks_list_every_problem_of_every_file_with_its_line()
    {
        using var dir = new TempFolder();
        var content = HostileCopy(dir);
        var (code, output, errors) = GameProcess.RunRaw(["--check-content"], new Dictionary<string, string?> { ["CUDDLE_CONTENT"] = content });
        Assert.Equal(1, code);
        foreach (var (_, _, says) in Broken) Assert.Contains(says, output);
        // This is how a .NET stack trace line begins, so finding it would mean an exception was
        // printed.
        Assert.DoesNotContain("   at ", output + errors);
        Assert.DoesNotContain("stopped", output + errors);
    }

    [Theory]
    [InlineData("Latin")]
    [InlineData("Surrogate")]
    [InlineData("DeepArt")]
    public void A_broken_first_scene_is_one_clear_line_and_a_clean_non_zero_exit(string scene)
    {
        using var dir = new TempFolder();
        var content = HostileCopy(dir);
        var (code, output, errors) = GameProcess.RunRaw(["--headless", "--scene", scene, "--seconds", "1", "--data-dir", Path.Combine(dir.Path, "data")],
            new Dictionary<string, string?> { ["CUDDLE_CONTENT"] = content });
        Assert.Equal(1, code);
        Assert.Contains($"the first scene \"{scene}\" could not be loaded", errors);
        Assert.DoesNotContain("   at ", output + errors);
        Assert.DoesNotContain("stopped", output + errors);
    }

    [Fact]
    public void Pipes_in_place_of_content_files_are_problems_not_hangs()
    {
        // Elsewhere the test passes without checking anything.
        if (!OperatingSystem.IsLinux()) return;
        using var dir = new TempFolder();
        var content = HostileCopy(dir);
        foreach (var file in new[] { "scenes/Pipe.json", "art/bad/pipe.svg", "sounds/pipe.json" })
        {
            var path = Path.Combine(content, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path)!;
            // The pipe has to exist before the game starts. Nothing ever writes to it, so a plain
            // open for reading would block.
            mkfifo.WaitForExit();
        }
        var (code, output, errors) = GameProcess.RunRaw(["--check-content"], new Dictionary<string, string?> { ["CUDDLE_CONTENT"] = content });
        Assert.Equal(1, code);
        Assert.Contains("scenes/Pipe.json: not a regular file", output);
        Assert.Contains("art/bad/pipe.svg: not a regular file", output);
        // The comparison is case-sensitive, so scenes/Pipe.json can't satisfy this; only the one
        // under sounds does.
        Assert.Contains("pipe.json: not a regular file", output);
        Assert.DoesNotContain("   at ", output + errors);
    }
}
