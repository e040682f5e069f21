/*
 * Checks that a recording reads back as it was written and that a spoiled one is refused with a
 * one-line message. Lines builds a good recording, Sealed closes it with a digest, and Read writes
 * the bytes to a temporary folder and parses them. Refused spoils the lines before sealing, so the
 * digest still fits and the checks on the content must object; Damaged spoils the bytes after
 * sealing. The last tests cover bad step values and the digest of a content folder.
 */
using CuddleClinic.Runner.Automation;
using CuddleClinic.Runner.CommandLine;

namespace CuddleClinic.Runner.Tests.Automation;

public sealed class RecordingTests
{
    /// <summary>
    /// Lines writes this build and the content digest below by default, and Read expects them. Rows
    /// of Refused quote both literally in their messages, so a change here must be made there too.
    /// </summary>
    private const string Build = "1.2.3 code abc";
    private const string Content = "c0ffee";

    /// <summary>
    /// Frame numbers rise from one "at" to the next, and the steps after an "at" share its frame,
    /// as "up" and "key" do at 60. Refused finds lines such as "at 41" by their exact text; reword
    /// one here and its row spoils nothing, so no exception comes.
    /// </summary>
    private static readonly string[] Body = { "at 1", "screen 1280 720", "at 40", "down 12.5 30", "at 41", "move 14 31", "at 60", "up 14 31", "key escape" };

    private static List<string> Lines(string build = Build, string scene = "level2", bool end = true, string content = Content)
    {
        var lines = Recording.Header(build, content, 5, scene, "{\"ints\":{\"TotalCoins\":3}}"u8.ToArray(),
            new[] { new KeyValuePair<string, string>("characterSelected", "4"), new("levelSelected", "a=b c") }, adsCloseThemselves: false).ToList();
        lines.AddRange(Body);
        if (end) lines.Add(Recording.EndLine(75));
        return lines;
    }

    /// <summary>The lines closed by their digest, as the recorder writes them.</summary>
    private static byte[] Sealed(IEnumerable<string> lines)
    {
        // The line break after the last line is part of what is hashed; the digest line itself is
        // not.
        var body = System.Text.Encoding.UTF8.GetBytes(string.Join("\n", lines) + "\n");
        var digest = System.Text.Encoding.UTF8.GetBytes(Recording.DigestLine(System.Security.Cryptography.SHA256.HashData(body)) + "\n");
        return [.. body, .. digest];
    }

    private static Recording Read(TempFolder dir, IEnumerable<string> lines) => Read(dir, Sealed(lines));

    /// <summary>
    /// Only two scene names are accepted, so "level9" is refused.
    /// </summary>
    private static Recording Read(TempFolder dir, byte[] file)
    {
        var path = dir.File("play.rec");
        File.WriteAllBytes(path, file);
        return Recording.Read(path, Build, Content, s => s is "level2" or "MainScene");
    }

    [Fact]
    public void A_recording_reads_back_with_its_start_and_its_input()
    {
        using var dir = new TempFolder();
        var r = Read(dir, Lines());

        Assert.Equal((5, "level2", 75L, false), (r.Seed, r.Scene, r.EndFrame, r.AdsCloseThemselves));
        Assert.Equal("{\"ints\":{\"TotalCoins\":3}}", System.Text.Encoding.UTF8.GetString(r.StoreFile!));
        // The value "a=b c" holds an equals sign and a space, so the name must end at the first
        // equals sign and the rest stay whole.
        Assert.Equal(new[] { "characterSelected=4", "levelSelected=a=b c" }, r.Sets.Select(kv => kv.Key + "=" + kv.Value));
        Assert.Equal(new[] { "at", "screen", "at", "down", "at", "move", "at", "up", "key" }, r.Steps.Select(s => s.Verb));
        Assert.Equal((12.5, 30.0), (r.Steps[3].Number, r.Steps[3].Number2));
        // The same file runs as a plain script: its header is comments there.
        Assert.Equal(r.Steps, InputScript.Parse(string.Join("\n", Lines()), "play.rec"));
    }

    /// <summary>
    /// Each row has a name, a change to the good lines and a fragment of the expected message. "cut
    /// short" drops the last two inputs along with the end line; "input after the end" puts frame
    /// 80 before an end at 75. 9223372036854775807 still fits a long, so the reader must refuse it
    /// by more than a failed parse.
    /// </summary>
    public static TheoryData<string, Func<List<string>, List<string>>, string> Refused => new()
    {
        { "cut short", l => l.Take(l.Count - 3).ToList(), "the recording is cut short (it has no end line)" },
        { "another build", _ => Lines(build: "0.9 code def"), "recorded by build 0.9 code def; this is build 1.2.3 code abc" },
        { "other content", _ => Lines(content: "decade"), "recorded with other content (digest decade; this build's is c0ffee)" },
        { "unknown scene", _ => Lines(scene: "level9"), "starts on scene \"level9\", which this build does not have" },
        { "not a recording", l => l.Skip(1).ToList(), "this is not a recording of the game" },
        { "damaged header", l => l.Select(x => x.StartsWith("#! seed", StringComparison.Ordinal) ? "#! seed five" : x).ToList(), ":4: the recording is damaged here" },
        { "unknown header", l => l.Take(1).Append("#! colour blue").Concat(l.Skip(1)).ToList(), "the recording is damaged here" },
        { "more after the end", l => l.Append("#! seed 6").ToList(), "there is more after the end line" },
        { "input after the end", l => l.Take(l.Count - 1).Append("at 80").Append(Recording.EndLine(75)).ToList(), "ends at frame 75, before its last input" },
        { "bad input line", l => l.Select(x => x == "move 14 31" ? "move 14" : x).ToList(), "move wants a window pixel" },
        { "header without the store", l => l.Where(x => !x.StartsWith("#! store", StringComparison.Ordinal)).ToList(), "header is incomplete" },
        { "an end no run reaches", l => l.Take(l.Count - 1).Append("#! end 9223372036854775807").ToList(), "the recording is damaged here" },
        { "an end in powers of ten", l => l.Take(l.Count - 1).Append("#! end 1e18").ToList(), "the recording is damaged here" },
        { "a frame that goes back", l => l.Select(x => x == "at 41" ? "at 39" : x).ToList(), "frame 39 does not come after frame 40" },
        { "a frame twice", l => l.Select(x => x == "at 41" ? "at 40" : x).ToList(), "frame 40 does not come after frame 40" },
        { "a control character", l => l.Select(x => x.StartsWith("#! seed", StringComparison.Ordinal) ? "#! seed 5\u001b[2J\r" : x).ToList(), "\\u001b[2J" },
    };

    /// <summary>
    /// These changes work on the sealed bytes. The first row cuts from the last '#', where the
    /// digest line starts; the others keep the length and change one byte. The offsets 200, 250 and
    /// 300 count from the start of the file, so a longer or shorter header moves what they hit.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>, string> Damaged => new()
    {
        { "no digest (an older recording)", f => f[..(Array.LastIndexOf(f, (byte)'#') - 0)], "has no digest line" },
        { "one bit of a number flipped", f => Flip(f, Array.IndexOf(f, (byte)'4', Array.IndexOf(f, (byte)'d', 200))), "its digest does not match" },
        { "a line run into the next", f => Flip(f, Array.IndexOf(f, (byte)'\n', 300), to: (byte)' '), "its digest does not match" },
        { "a digest flipped", f => Flip(f, f.Length - 3), "its digest does not match" },
        { "a byte that is no text", f => Flip(f, 250, to: 0xFF), "not UTF-8 text" },
    };

    private static byte[] Flip(byte[] file, int at, byte? to = null)
    {
        var copy = (byte[])file.Clone();
        // Without a replacement the lowest bit is inverted, which always changes the byte: '4'
        // becomes '5'.
        copy[at] = to ?? (byte)(copy[at] ^ 1);
        return copy;
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_recording_damaged_after_it_was_written_is_refused_by_its_digest(string what, Func<byte[], byte[]> damage, string message)
    {
        using var dir = new TempFolder();
        // The undamaged bytes must read first, which ties the refusal below to the damage alone.
        Assert.Equal(5, Read(dir, Sealed(Lines())).Seed);
        var e = Assert.Throws<FormatException>(() => Read(dir, damage(Sealed(Lines()))));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
    }

    [Theory]
    [MemberData(nameof(Refused))]
    public void A_recording_that_cannot_repeat_its_run_is_refused_in_one_line(string what, Func<List<string>, List<string>> spoil, string message)
    {
        using var dir = new TempFolder();
        var e = Assert.Throws<FormatException>(() => Read(dir, spoil(Lines())));
        Assert.True(e.Message.Contains(message, StringComparison.Ordinal), $"{what}: {e.Message}");
        Assert.DoesNotContain('\n', e.Message);
        Assert.False(e.Message.Any(char.IsControl), $"{what}: a control character in the line");
    }

    [Theory]
    [InlineData("at 0", "at wants a frame number")]
    [InlineData("at x", "at wants a frame number")]
    [InlineData("down 1 2 3", "down wants a window pixel")]
    [InlineData("up NaN 2", "up wants a window pixel")]
    [InlineData("screen 0 720", "screen wants a window size")]
    [InlineData("background now", "background takes nothing after it")]
    public void Recorded_steps_with_bad_values_name_their_line(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => InputScript.Parse("wait 1\n" + line, "s.txt"));
        Assert.StartsWith("s.txt:2: " + message, e.Message);
    }

    [Fact]
    public void The_content_digest_follows_every_file_name_and_byte_and_nothing_else()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        void Fill(TempFolder f, string sceneText, string soundName)
        {
            Directory.CreateDirectory(f.File("scenes"));
            File.WriteAllText(f.File("scenes/level2.json"), sceneText);
            File.WriteAllText(f.File(soundName), "sine 440 0.2");
        }
        Fill(a, "{}", "beep.txt");
        Fill(b, "{}", "beep.txt");
        var same = BuildInfo.ContentDigest(a.Path);
        // The two folders have different paths but equal contents, so the root path must not enter
        // the digest.
        Assert.Equal(same, BuildInfo.ContentDigest(b.Path));
        File.SetLastWriteTimeUtc(b.File("beep.txt"), DateTime.UnixEpoch); // when a file was written does not count
        Assert.Equal(same, BuildInfo.ContentDigest(b.Path));

        File.WriteAllText(b.File("scenes/level2.json"), "{ }");
        Assert.NotEqual(same, BuildInfo.ContentDigest(b.Path));
        // Putting the old text back leaves the new file name as the only difference for the last
        // check.
        File.WriteAllText(b.File("scenes/level2.json"), "{}");
        File.Move(b.File("beep.txt"), b.File("boop.txt"));
        Assert.NotEqual(same, BuildInfo.ContentDigest(b.Path));
    }
}
