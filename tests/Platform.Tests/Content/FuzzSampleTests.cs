/*
 * Damages real content files in repeatable ways and feeds the bytes to ContentReader or SvgCheck.
 * Each case starts from the undamaged file and puts it through Mutate one to three times. The
 * reader must then give content or a problem, and an exception from either one fails the test by
 * itself.
 */
using System.Text;
using CuddleClinic.Platform.Content;

namespace CuddleClinic.Platform.Tests.Content;

/// <summary>
/// A small fixed-seed sample of the content fuzzer (tools/fuzz_content.py), in process: damaged scene
/// and art files always come back as problem lines or as content, never as an exception.
/// </summary>
public sealed class FuzzSampleTests
{
    /// <summary>
    /// Returns a new array and leaves its input alone, so the original can be used for every case.
    /// </summary>
    private static byte[] Mutate(Random rng, byte[] data)
    {
        // A cut at position 0 leaves nothing for the next round, and the replacing case below
        // needs at least one byte to skip.
        if (data.Length == 0) return [0xFF];
        var i = rng.Next(data.Length);
        byte[] Insert(byte[] piece) => [.. data[..i], .. piece, .. data[i..]];
        // In order: replace a byte, cut the end off, repeat a slice of up to 63 bytes, insert a
        // lone byte that breaks UTF-8, insert half a surrogate pair as an escape, nest deeply as
        // JSON or as SVG, and insert random bytes.
        return rng.Next(8) switch
        {
            0 => [.. data[..i], (byte)rng.Next(256), .. data[(i + 1)..]],
            1 => data[..i],
            2 => Insert(Enumerable.Repeat(data[i..Math.Min(data.Length, i + rng.Next(1, 64))], rng.Next(2, 50)).SelectMany(x => x).ToArray()),
            3 => Insert([0xE9]),
            4 => Insert("\\ud800"u8.ToArray()),
            5 => Insert(Enumerable.Repeat((byte)'[', rng.Next(50, 3000)).ToArray()),
            6 => Insert(Encoding.ASCII.GetBytes(string.Concat(Enumerable.Repeat("<g>", rng.Next(50, 3000))))),
            _ => Insert(Enumerable.Range(0, rng.Next(1, 32)).Select(_ => (byte)rng.Next(256)).ToArray()),
        };
    }

    private static string Content(string relative)
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "CuddleClinic.slnx"))) return Path.Combine(d.FullName, "content", relative);
        throw new DirectoryNotFoundException("no CuddleClinic.slnx above the tests");
    }

    [Theory]
    [InlineData("scenes/level2.json", 1)]
    [InlineData("scenes/MainScene.json", 2)]
    [InlineData("prefabs/menu_exitPanel.json", 3)]
    public void Damaged_scene_files_are_problems_with_a_line_never_exceptions(string file, int seed)
    {
        var original = File.ReadAllBytes(Content(file));
        // One generator runs through all 150 cases, so case n comes out the same only when the
        // cases before it run too.
        var rng = new Random(seed);
        for (var n = 0; n < 150; n++)
        {
            var damaged = original;
            for (var k = rng.Next(1, 4); k > 0; k--) damaged = Mutate(rng, damaged);
            var problems = new ProblemList();
            var node = ContentReader.Read(damaged, file, ContentLimits.Default, problems);
            Assert.True(node != null || problems.Count > 0, $"case {n}: neither content nor a problem");
            Assert.All(problems.Lines, l => Assert.StartsWith(file + ":", l));
        }
    }

    [Theory]
    [InlineData("art/menu/act_bath.svg", 4)]
    [InlineData("art/pets/cat/body.svg", 5)]
    public void Damaged_art_files_pass_or_fail_the_check_never_throw(string file, int seed)
    {
        var original = File.ReadAllBytes(Content(file));
        var rng = new Random(seed);
        for (var n = 0; n < 150; n++)
        {
            var damaged = original;
            for (var k = rng.Next(1, 4); k > 0; k--) damaged = Mutate(rng, damaged);
            var result = SvgCheck.Check(damaged);
            Assert.True(result.Ok || !string.IsNullOrEmpty(result.Problem));
        }
    }
}
