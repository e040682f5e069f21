/*
 * Checks the release pieces by running the real tools on them: the game's version output, the
 * Linux install script with its menu entry, and the script that builds the macOS app bundle. Run
 * starts an outside program and returns its exit code and text. Unescape and ExecProgram read a
 * menu entry back as a launcher would, while Thin and Fat build just enough of a Mach-O file for
 * the bundle script to read a minimum macOS version from. Tests that need a certain system or tool
 * skip themselves elsewhere.
 */
using System.Buffers.Binary;
using System.Diagnostics;
using System.Text;
using System.Xml.Linq;

namespace CuddleClinic.EndToEnd.Tests;

/// <summary>What a parent installs: the version, the Linux menu entry, the macOS app bundle.</summary>
[RunsLong]
public class ReleaseTests
{
    private static string Release(string name) => Path.Combine(GameProcess.RepoRoot, "release", name);

    /// <summary>
    /// Trimmed because a text file usually ends in a newline, which would break the comparison with
    /// the printed version.
    /// </summary>
    private static string Version => File.ReadAllText(Path.Combine(GameProcess.RepoRoot, "VERSION")).Trim();

    private static (int Code, string Output) Run(string program, IEnumerable<string> args, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null) foreach (var (k, v) in environment) psi.Environment[k] = v;
        using var p = Process.Start(psi)!;
        // Both pipes are read while the program runs. Waiting first could hang, since a child
        // blocks once a pipe it writes to is full.
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(2)))
        {
            // The whole tree is killed because a program such as dotnet run starts children that
            // would outlive it.
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{program} did not finish");
        }
        // Result waits for each stream to end. The errors come after all of the output, not in the
        // order they were written.
        return (p.ExitCode, output.Result + errors.Result);
    }

    /// <summary>
    /// Splits at the colon, as a Unix PATH is written, and takes an unset PATH as empty.
    /// </summary>
    private static bool OnPath(string tool) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(d => File.Exists(Path.Combine(d, tool)));

    [Fact]
    public void Version_prints_the_version_file()
    {
        var (code, output, _) = GameProcess.RunRaw(["--version"]);
        Assert.Equal((0, $"Cuddle Clinic {Version}"), (code, output.Trim()));
    }

    /// <summary>
    /// Each name carries characters that a shell or the desktop entry format treats specially, such
    /// as quotes, a dollar sign, backslashes, a percent sign or a semicolon.
    /// </summary>
    public static TheoryData<string> FolderNames => new()
    {
        "Cuddle Clinic",
        "Tom & Jerry's games",
        "say \"hi\"",
        "$HOME `id` $(id)",
        @"back\slash\n",
        "100% fun",
        "semi;colon #1 ~",
    };

    // The menu entry install.sh writes starts the program in the folder, whatever the folder's name.
    [SkippableTheory]
    [MemberData(nameof(FolderNames))]
    public void Install_sh_writes_a_menu_entry_that_starts_the_game_in_any_folder(string folderName)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "the menu entry is for Linux desktops");
        using var dir = new TempFolder();
        var game = Path.Combine(dir.Path, folderName);
        Directory.CreateDirectory(game);
        File.Copy(Release("install-linux.sh"), Path.Combine(game, "install.sh"));
        File.Copy(Release("CuddleClinic.desktop"), Path.Combine(game, "CuddleClinic.desktop"));
        File.Copy(Release("CuddleClinic.png"), Path.Combine(game, "CuddleClinic.png"));
        // The game is a stub here, since the test compares paths and does not play.
        File.WriteAllText(Path.Combine(game, "CuddleClinic"), "#!/bin/sh\n");
        var data = Path.Combine(dir.Path, "data");

        // XDG_DATA_HOME sends the entry into the temp folder, which keeps the test out of the
        // user's own menu and lets the removal check below look at the whole data folder.
        var (code, output) = Run("sh", [Path.Combine(game, "install.sh")], new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        Assert.True(code == 0, output);
        var entry = Path.Combine(data, "applications", "CuddleClinic.desktop");
        var lines = File.ReadAllLines(entry);
        var exec = ExecProgram(lines.Single(l => l.StartsWith("Exec=", StringComparison.Ordinal))["Exec=".Length..]);
        // ResolveLinkTarget gives null for a path that is not a link, and then the path itself is
        // used. The entry may therefore name the program directly or through a link.
        var target = new FileInfo(exec).ResolveLinkTarget(returnFinalTarget: true)?.FullName ?? exec;
        Assert.Equal(Path.Combine(game, "CuddleClinic"), target);
        // Icon is a plain string value, so it gets the string escapes undone but not the quoting
        // that Exec has.
        var icon = Unescape(lines.Single(l => l.StartsWith("Icon=", StringComparison.Ordinal))["Icon=".Length..]);
        Assert.True(File.Exists(icon), icon);
        if (OnPath("desktop-file-validate"))
        {
            var (valid, says) = Run("desktop-file-validate", [entry]);
            // Empty output is required besides exit code 0, so that a mere warning fails too.
            Assert.True(valid == 0 && says.Trim().Length == 0, says);
        }

        var (removed, removing) = Run("sh", [Path.Combine(game, "install.sh"), "--remove"], new Dictionary<string, string> { ["XDG_DATA_HOME"] = data });
        Assert.True(removed == 0, removing);
        // Directories are filtered out, so empty folders may stay behind. A link whose target is
        // gone is still listed, because Directory.Exists is false for it.
        var left = Directory.EnumerateFileSystemEntries(data, "*", SearchOption.AllDirectories).Where(f => !Directory.Exists(f)).ToList();
        Assert.True(left.Count == 0, "left after --remove: " + string.Join(", ", left));
        Assert.True(File.Exists(Path.Combine(game, "CuddleClinic")));
    }

    [SkippableFact]
    public void The_shipped_menu_entry_validates()
    {
        Skip.IfNot(OnPath("desktop-file-validate"), "desktop-file-validate is not installed (apt-get install desktop-file-utils)");
        var (code, says) = Run("desktop-file-validate", [Release("CuddleClinic.desktop")]);
        Assert.True(code == 0 && says.Trim().Length == 0, says);
    }

    // A string value's escapes, then the Exec key's quoting: the program's path, as a launcher reads it.
    private static string Unescape(string value) =>
        value.Replace(@"\\", "\0").Replace(@"\s", " ").Replace(@"\n", "\n").Replace(@"\t", "\t").Replace(@"\r", "\r").Replace("\0", @"\");

    /// <summary>
    /// Returns the first word of an Exec value with its quoting undone, and fails the test on text
    /// that the format forbids. For example, "/a/100%% fun/CuddleClinic" in quotes gives /a/100%
    /// fun/CuddleClinic: the quotes are dropped, the doubled percent becomes one, and the space
    /// stays because it is inside quotes.
    /// </summary>
    private static string ExecProgram(string exec)
    {
        // The string escapes must go first, as the quoting lies beneath them. One backslash in a
        // folder name is four in the file: this step leaves two, and the loop leaves one.
        var s = Unescape(exec);
        var program = new StringBuilder();
        var quoted = false;
        for (var i = 0; i < s.Length; i++)
        {
            var c = s[i];
            if (c == '"') { quoted = !quoted; continue; }
            // Within quotes a backslash escapes only these four characters; before any other it is
            // kept as an ordinary character.
            if (quoted && c == '\\' && i + 1 < s.Length && "\"`$\\".Contains(s[i + 1])) { program.Append(s[++i]); continue; }
            // Applies inside quotes too, because a launcher would take a single percent sign as
            // the start of a field code.
            if (c == '%') { Assert.True(i + 1 < s.Length && s[i + 1] == '%', "a lone % in Exec: " + exec); program.Append('%'); i++; continue; }
            // The first space outside quotes ends the program's path; any arguments after it are
            // ignored.
            if (!quoted && c == ' ') break;
            Assert.True(quoted || !"\"'\\><~|&;$*?#()`".Contains(c), $"a reserved character {c} outside quotes in Exec: {exec}");
            program.Append(c);
        }
        return program.ToString();
    }

    // The bundle from a small release folder: a program and a universal library, each naming its oldest macOS.
    [Fact]
    public void The_app_bundle_holds_program_libraries_content_icon_and_a_plist_that_names_them()
    {
        using var dir = new TempFolder();
        var release = Path.Combine(dir.Path, "CuddleClinic-osx-arm64");
        Directory.CreateDirectory(Path.Combine(release, "content", "scenes"));
        File.WriteAllText(Path.Combine(release, "content", "scenes", "MainScene.json"), "{}");
        // The version is packed with the major number above two bytes for minor and patch, so
        // 0x0C_00_00 is 12, 0, 0.
        File.WriteAllBytes(Path.Combine(release, "CuddleClinic"), Thin(0x0C_00_00));                 // 12.0
        // The highest minimum, 13.4, sits in the library's first slice. Reading only the program
        // would give 12.0 and only the last slice 11.0, so the 13.4 expected in the plist shows
        // that all of them were compared.
        File.WriteAllBytes(Path.Combine(release, "libSkiaSharp.dylib"), Fat(Thin(0x0D_04_00), Thin(0x0B_00_00))); // 13.4 and 11.0
        File.WriteAllText(Path.Combine(release, "CuddleClinic.dll"), "");
        File.WriteAllText(Path.Combine(release, "CuddleClinic.png"), "");
        var outFolder = Path.Combine(dir.Path, "out");

        var (code, output) = Run("dotnet", ["run", Release("make-app.cs"), "--", release, outFolder, "9.8.7", Release("CuddleClinic.ico")]);
        Assert.True(code == 0, output);

        var contents = Path.Combine(outFolder, "CuddleClinic.app", "Contents");
        var plist = XDocument.Load(Path.Combine(contents, "Info.plist")).Root!.Element("dict")!.Elements().ToList();
        var keys = new Dictionary<string, XElement>();
        // A plist dict is a flat run of key, value, key, value, so steps of two pair them up.
        for (var i = 0; i + 1 < plist.Count; i += 2) keys[plist[i].Value] = plist[i + 1];
        // A missing key, or one that is not a string, comes back as a readable text that then
        // shows in the failed comparison instead of throwing.
        string Text(string key) => keys.TryGetValue(key, out var v) && v.Name == "string" ? v.Value : $"(no {key})";
        // The last value is read from the element's name because a plist writes a boolean as an
        // empty element called true or false.
        Assert.Equal(
            ("APPL", "org.cuddleclinic.CuddleClinic", "9.8.7", "9.8.7", "13.4", "true"),
            (Text("CFBundlePackageType"), Text("CFBundleIdentifier"), Text("CFBundleShortVersionString"), Text("CFBundleVersion"),
             Text("LSMinimumSystemVersion"), keys.GetValueOrDefault("NSHighResolutionCapable")?.Name.LocalName));

        var program = Path.Combine(contents, "MacOS", Text("CFBundleExecutable"));
        Assert.True(File.Exists(program), program);
        // HasFlag on the two combined bits needs both, so the program must be executable for its
        // owner and for others. Windows has no such modes to read.
        if (!OperatingSystem.IsWindows()) Assert.True(File.GetUnixFileMode(program).HasFlag(UnixFileMode.UserExecute | UnixFileMode.OtherExecute));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "libSkiaSharp.dylib")));
        Assert.True(File.Exists(Path.Combine(contents, "MacOS", "CuddleClinic.dll")));
        Assert.True(File.Exists(Path.Combine(contents, "Resources", "content", "scenes", "MainScene.json")));
        Assert.False(Directory.Exists(Path.Combine(contents, "MacOS", "content")));

        var icns = File.ReadAllBytes(Path.Combine(contents, "Resources", Text("CFBundleIconFile") + ".icns"));
        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        // The second field of an icns file is its full length, big-endian, with the 8-byte header
        // counted.
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        // Blocks start after the file header. Each opens with a 4-byte type and a 4-byte length
        // that counts those 8 bytes too, so adding the length lands on the next block.
        for (var p = 8; p + 8 <= icns.Length; p += BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(p + 4)))
        {
            types.Add(Encoding.ASCII.GetString(icns, p, 4));
            Assert.Equal(0x89, icns[p + 8]); // each image is a PNG
        }
        Assert.Contains("ic08", types); // 256 x 256, what the Dock and Finder show
    }

    // The built game laid out as a bundle: the program in Contents/MacOS, the content in Contents/Resources. The
    // assemblies are copied (the host finds the program's folder through links), the native libraries linked.
    [SkippableFact]
    public void The_game_finds_its_content_in_the_app_bundles_resources()
    {
        Skip.If(OperatingSystem.IsWindows(), "the native libraries are linked, which Windows allows only with privileges");
        using var dir = new TempFolder();
        var contents = Path.Combine(dir.Path, "CuddleClinic.app", "Contents");
        var macOS = Directory.CreateDirectory(Path.Combine(contents, "MacOS")).FullName;
        Directory.CreateDirectory(Path.Combine(contents, "Resources"));
        Directory.CreateSymbolicLink(Path.Combine(contents, "Resources", "content"), Path.Combine(GameProcess.RepoRoot, "content"));
        var built = Path.GetDirectoryName(GameProcess.GameDllPath)!;
        foreach (var entry in Directory.EnumerateFileSystemEntries(built))
        {
            var link = Path.Combine(macOS, Path.GetFileName(entry));
            // Folders are linked whole, which leaves only files for the extension test below.
            if (Directory.Exists(entry)) Directory.CreateSymbolicLink(link, entry);
            else if (Path.GetExtension(entry) is ".dll" or ".json") File.Copy(entry, link);
            else File.CreateSymbolicLink(link, entry);
        }
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false, WorkingDirectory = dir.Path };
        foreach (var a in new[] { Path.Combine(macOS, "CuddleClinic.dll"), "--headless", "--scene", "level2", "--frames", "30", "--data-dir", Path.Combine(dir.Path, "data") })
            psi.ArgumentList.Add(a);
        // An inherited value is dropped, so that the game has to find its content through the
        // bundle's layout.
        psi.Environment.Remove("CUDDLE_CONTENT");
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var errors = p.StandardError.ReadToEndAsync();
        Assert.True(p.WaitForExit(TimeSpan.FromMinutes(1)), "the game did not finish");
        Assert.True(p.ExitCode == 0, output.Result + errors.Result);
    }

    // A 64-bit Mach-O header with one LC_BUILD_VERSION command naming the oldest macOS.
    private static byte[] Thin(int minimum)
    {
        // A 32-byte header followed by one 24-byte command. Fields not written below stay zero.
        var b = new byte[32 + 24];
        BinaryPrimitives.WriteUInt32LittleEndian(b, 0xFEEDFACF);
        // The header's command count, followed by the total size of the commands. Both must change
        // if a command is added.
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(16), 1);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(20), 24);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(32), 0x32);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(36), 24);
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(40), 1); // macOS
        BinaryPrimitives.WriteInt32LittleEndian(b.AsSpan(44), minimum);
        return b;
    }

    /// <summary>
    /// Joins slices into one universal file. Its header is big-endian although the slices are
    /// little-endian. With two slices of 56 bytes the header takes 8 + 2 * 20 = 48 bytes, so the
    /// slices start at 48 and 104 and the file is 160 long.
    /// </summary>
    private static byte[] Fat(params byte[][] slices)
    {
        var header = 8 + slices.Length * 20;
        var b = new byte[header + slices.Sum(s => s.Length)];
        BinaryPrimitives.WriteUInt32BigEndian(b, 0xCAFEBABE);
        BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(4), slices.Length);
        var at = header;
        for (var i = 0; i < slices.Length; i++)
        {
            // In each 20-byte record the slice's offset is at byte 8 and its size at byte 12. The
            // processor type and alignment are left zero.
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8 + i * 20 + 8), at);
            BinaryPrimitives.WriteInt32BigEndian(b.AsSpan(8 + i * 20 + 12), slices[i].Length);
            slices[i].CopyTo(b, at);
            at += slices[i].Length;
        }
        return b;
    }
}
