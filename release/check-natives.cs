// Checks release folders made by `dotnet publish src/Desktop -r RID`: the game's native libraries are
// exactly the ones that RID needs, every native binary in the folder is built for that OS and CPU, and
// no other platform's natives came along.
//   dotnet run release/check-natives.cs -- dist/CuddleClinic-win-x64 dist/CuddleClinic-osx-arm64 ...
// A script run with `dotnet run`, never published: no ahead-of-time compiler to fetch.
#:property PublishAot=false
using System.Text.Json;

var failures = 0;
foreach (var folder in args)
{
    // The RID comes from the folder's name: "dist/CuddleClinic-win-x64/" gives "win-x64". Without
    // the trim, a trailing separator would leave an empty name.
    var rid = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)).Replace("CuddleClinic-", "");
    var problems = Check(folder, rid, out var natives);
    Console.WriteLine(problems.Count == 0
        ? $"{rid}: ok: {string.Join(", ", natives)}"
        : $"{rid}: {string.Join("; ", problems)}");
    failures += problems.Count;
}
// No arguments counts as failure too, so a script whose folder list came out empty does not pass.
return args.Length == 0 || failures > 0 ? 1 : 0;

// Gathers every problem it meets instead of stopping at the first, except when the deps file is
// missing, since the list of natives comes from there.
static List<string> Check(string folder, string rid, out List<string> natives)
{
    var problems = new List<string>();
    natives = new List<string>();
    var os = rid.Split('-')[0];
    var cpu = rid.Split('-')[^1];
    var expected = os switch
    {
        "win" => new[] { "libSkiaSharp.dll", "libHarfBuzzSharp.dll", "SDL2.dll", "openal.dll" },
        "osx" => new[] { "libSkiaSharp.dylib", "libHarfBuzzSharp.dylib", "libSDL2-2.0.0.dylib", "libopenal.dylib" },
        _ => new[] { "libSkiaSharp.so", "libHarfBuzzSharp.so", "libSDL2-2.0.so.0", "libopenal.so" },
    };
    var deps = Path.Combine(folder, "CuddleClinic.deps.json");
    if (!File.Exists(deps)) return [$"no {deps}"];

    // The game's own natives are what its packages put in the deps file; the runtime's are its own business.
    using var doc = JsonDocument.Parse(File.ReadAllText(deps));
    var runtimeNatives = new HashSet<string>(StringComparer.Ordinal);
    // Nesting in the deps file: target, then library, then a "native" object whose property names
    // are the asset paths. Libraries without natives lack that object.
    foreach (var target in doc.RootElement.GetProperty("targets").EnumerateObject())
    foreach (var library in target.Value.EnumerateObject())
    {
        if (!library.Value.TryGetProperty("native", out var list)) continue;
        foreach (var asset in list.EnumerateObject())
        {
            var name = Path.GetFileName(asset.Name);
            if (library.Name.StartsWith("runtimepack.", StringComparison.Ordinal)) runtimeNatives.Add(name);
            else if (!name.EndsWith(".pdb", StringComparison.Ordinal)) natives.Add(name);
            // Packages file natives under the full RID or under the OS alone, so
            // "runtimes/osx/native/x.dylib" suits osx-arm64. The slashes on both sides keep
            // "/win/" from matching "/win-x86/".
            if (!asset.Name.Contains($"/{rid}/", StringComparison.Ordinal) && !asset.Name.Contains($"/{os}/", StringComparison.Ordinal)
                && !library.Name.StartsWith("runtimepack.", StringComparison.Ordinal))
                problems.Add($"{library.Name} brings {asset.Name}, which is not for {rid}");
        }
    }
    natives.Sort(StringComparer.Ordinal);
    var want = expected.OrderBy(n => n, StringComparer.Ordinal).ToList();
    // Both lists are in ordinal order, so only content matters. Names are kept in a list, not a
    // set, so one brought by two packages also shows as a difference.
    if (!natives.SequenceEqual(want)) problems.Add($"natives are [{string.Join(", ", natives)}], expected [{string.Join(", ", want)}]");
    foreach (var n in natives)
        if (!File.Exists(Path.Combine(folder, n))) problems.Add($"{n} is missing from the folder");
    if (Directory.Exists(Path.Combine(folder, "runtimes"))) problems.Add("a runtimes/ folder of other platforms' natives came along");

    foreach (var file in Directory.EnumerateFiles(folder))
    {
        var kind = BinaryKind(file);
        if (kind == null || kind == "managed") continue;
        var name = Path.GetFileName(file);
        // Cuts at the first separator: "win-x64" leaves "x64", and "osx-universal:x64+arm64"
        // leaves "universal:x64+arm64", then "x64" and "arm64". A universal file passes when one
        // of its CPUs matches.
        var cpus = kind[(kind.IndexOfAny([':', '-']) + 1)..].Replace("universal:", "").Split('+');
        if (!kind.StartsWith(os + "-", StringComparison.Ordinal) || !cpus.Contains(cpu))
            problems.Add($"{name} is built for {kind}, not {rid}");
    }
    if (!File.Exists(Path.Combine(folder, os == "win" ? "CuddleClinic.exe" : "CuddleClinic"))) problems.Add("no CuddleClinic program to start");
    if (!File.Exists(Path.Combine(folder, "content", "scenes", "MainScene.json"))) problems.Add("no content");
    if (os == "linux" && !File.Exists(Path.Combine(folder, "CuddleClinic.desktop"))) problems.Add("no .desktop file");
    if (!File.Exists(Path.Combine(folder, "CuddleClinic.png"))) problems.Add("no icon");
    // A collector named in the runtime's settings that is not in the folder stops the game before it starts.
    var config = Path.Combine(folder, "CuddleClinic.runtimeconfig.json");
    if (File.Exists(config))
    {
        using var settings = JsonDocument.Parse(File.ReadAllText(config));
        // Naming a collector is optional: without the setting there is nothing to check. A JSON
        // null becomes an empty name and is reported as a mismatch.
        if (settings.RootElement.GetProperty("runtimeOptions").TryGetProperty("configProperties", out var props) &&
            props.TryGetProperty("System.GC.Name", out var gc))
        {
            var gcFile = gc.GetString() ?? "";
            var gcWant = os switch { "win" => "clrgc.dll", "osx" => "libclrgc.dylib", _ => "libclrgc.so" };
            if (gcFile != gcWant) problems.Add($"the collector is named {gcFile}, not {gcWant}");
            else if (!File.Exists(Path.Combine(folder, gcFile))) problems.Add($"the collector {gcFile} is missing from the folder");
        }
    }
    else problems.Add("no CuddleClinic.runtimeconfig.json");
    return problems;
}

// "linux-x64", "win-arm64", "osx-universal:x64+arm64", "managed" (a .NET assembly) or null (not a binary).
static string? BinaryKind(string path)
{
    var head = new byte[4096];
    int read;
    using (var f = File.OpenRead(path)) read = f.Read(head, 0, head.Length);
    // The PE header's offset sits in bytes 60 to 63, so 64 bytes are needed before any field below
    // is read.
    if (read < 64) return null;
    uint U32(int at, bool big = false) => big
        ? (uint)(head[at] << 24 | head[at + 1] << 16 | head[at + 2] << 8 | head[at + 3])
        : BitConverter.ToUInt32(head, at);
    // ELF keeps its machine number at offset 18.
    if (head[0] == 0x7f && head[1] == 'E' && head[2] == 'L' && head[3] == 'F')
        return "linux-" + (BitConverter.ToUInt16(head, 18) switch { 0x3E => "x64", 0xB7 => "arm64", var m => $"machine{m}" });
    if (head[0] == 'M' && head[1] == 'Z')
    {
        var pe = (int)U32(0x3C);
        // 24 bytes are the PE signature and COFF header; 240 are a PE32+ optional header with its
        // 16 directories (112 + 16 × 8). A header reaching past the bytes read is treated as not a
        // binary.
        if (pe <= 0 || pe + 24 + 240 > read) return null;
        var machine = BitConverter.ToUInt16(head, pe + 4);
        var optional = pe + 24;
        // A .NET assembly names its CLR header in data directory 14 (PE32+ and PE32 keep it at different offsets).
        var magic = BitConverter.ToUInt16(head, optional);
        // Each directory entry is 8 bytes and starts with its address, so entry 14 lies 224 bytes
        // into a PE32+ optional header and 208 into a PE32 one. A nonzero address marks a .NET
        // assembly.
        var clr = U32(optional + (magic == 0x20b ? 112 : 96) + 14 * 8);
        if (clr != 0) return "managed";
        return "win-" + machine switch { 0x8664 => "x64", 0xAA64 => "arm64", 0x14c => "x86", var m => $"machine{m:x}" };
    }
    static string Cpu(uint t) => t switch { 0x01000007 => "x64", 0x0100000C => "arm64", _ => $"cpu{t:x}" };
    if (U32(0) == 0xFEEDFACF) return "osx-" + Cpu(U32(4));
    // Universal headers are big-endian, unlike the single-CPU form above. The CPU count is at 4
    // and 20-byte entries start at 8, each opening with its CPU type, so the second is read at 28.
    // At most eight are read, which stays well inside the buffer.
    if (U32(0, big: true) == 0xCAFEBABE)
    {
        var n = (int)U32(4, big: true);
        var cpus = Enumerable.Range(0, Math.Min(n, 8)).Select(i => Cpu(U32(8 + i * 20, big: true)));
        return "osx-universal:" + string.Join("+", cpus);
    }
    return null;
}
