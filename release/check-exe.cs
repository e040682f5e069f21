// Checks a Windows release's exe by reading its PE headers and resource directory: a windowed program
// (no console), the game's icon, a version resource carrying the game's version, and a manifest that
// asks for per-monitor DPI awareness.
//   dotnet run release/check-exe.cs -- dist/CuddleClinic-win-x64/CuddleClinic.exe 1.0.0
// A script run with `dotnet run`, never published: no ahead-of-time compiler to fetch.
#:property PublishAot=false
using System.Buffers.Binary;
using System.Text;

// Reads the whole exe into memory and hands it to ExeCheck.Problems, whose list decides the exit
// code: 0 when empty, 1 when it names a problem, 2 for wrong arguments. Problems goes from the DOS
// header to the PE headers, the section table and then the resource tree, so each step relies on
// offsets found before it. A broken header or absent resources end the check at once, while later
// findings add up so that one run reports them together. Positions are file offsets; an address
// (RVA) read from the exe must go through ToOffset first.
if (args.Length != 2)
{
    Console.Error.WriteLine("usage: check-exe.cs EXE VERSION");
    return 2;
}
var problems = ExeCheck.Problems(File.ReadAllBytes(args[0]), args[1]);
foreach (var p in problems) Console.WriteLine($"{args[0]}: {p}");
if (problems.Count == 0) Console.WriteLine($"{args[0]}: ok: windowed, icon, version {args[1]}, per-monitor DPI manifest");
return problems.Count == 0 ? 0 : 1;

static class ExeCheck
{
    const int RtIcon = 3, RtGroupIcon = 14, RtVersion = 16, RtManifest = 24;
    const ushort WindowsGui = 2;

    public static List<string> Problems(byte[] pe, string version)
    {
        var problems = new List<string>();
        if (pe.Length < 0x40 || pe[0] != 'M' || pe[1] != 'Z') return ["not an exe (no MZ header)"];
        var peAt = I32(pe, 0x3C);
        // 0x00004550 is "PE\0\0" read little-endian; the 24 bytes are that signature and the
        // 20-byte COFF header, so the COFF reads below stay inside the file.
        if (peAt < 0 || peAt + 24 > pe.Length || I32(pe, peAt) != 0x00004550) return ["no PE signature"];
        var coff = peAt + 4;
        var sections = U16(pe, coff + 2);
        var optionalSize = U16(pe, coff + 16);
        var opt = coff + 20;
        var magic = U16(pe, opt);
        if (magic != 0x20B && magic != 0x10B) return [$"unknown optional header 0x{magic:x}"];
        var subsystem = U16(pe, opt + 68);
        if (subsystem != WindowsGui) problems.Add($"subsystem {subsystem}, not 2 (a windowed program): a console opens beside the game");
        // PE32+ (0x20B) widens four stack and heap sizes to 8 bytes, so its data directories start
        // 16 bytes later than in PE32. Entry 2, at 8 bytes an entry, is the resource directory.
        var directories = opt + (magic == 0x20B ? 112 : 96);
        var resourceRva = I32(pe, directories + 2 * 8);
        var sectionTable = opt + optionalSize;
        // Finds the section that covers the address and moves it by that section's place in the
        // file: with a section at 0x5000 stored at 0x3200, 0x5010 becomes 0x3210.
        int ToOffset(int rva)
        {
            for (var i = 0; i < sections; i++)
            {
                var s = sectionTable + i * 40;
                var va = I32(pe, s + 12);
                var size = Math.Max(I32(pe, s + 8), I32(pe, s + 16));
                if (rva >= va && rva < va + size) return rva - va + I32(pe, s + 20);
            }
            throw new InvalidDataException($"address 0x{rva:x} is in no section");
        }
        if (resourceRva == 0) return [.. problems, "no resources at all (no icon, no version, no manifest)"];
        var root = ToOffset(resourceRva);

        // type -> the data of each resource of that type (every name, every language)
        var byType = new Dictionary<int, List<byte[]>>();
        // The tree has three levels: type, name, language. Directory offsets count from the root,
        // but a leaf gives its data as an RVA, hence ToOffset below.
        foreach (var (type, typeDir) in Entries(pe, root, root))
        {
            var list = byType.TryGetValue(type, out var l) ? l : byType[type] = [];
            foreach (var (_, nameDir) in Entries(pe, root, typeDir))
            foreach (var (_, leaf) in Entries(pe, root, nameDir))
            {
                var dataRva = I32(pe, leaf);
                var size = I32(pe, leaf + 4);
                list.Add(pe.AsSpan(ToOffset(dataRva), size).ToArray());
            }
        }

        var icons = byType.GetValueOrDefault(RtIcon)?.Count ?? 0;
        var groups = byType.GetValueOrDefault(RtGroupIcon) ?? [];
        if (groups.Count == 0 || icons == 0) problems.Add("no icon");
        else if (U16(groups[0], 4) != icons) problems.Add($"the icon group lists {U16(groups[0], 4)} images, the exe holds {icons}");

        var versions = byType.GetValueOrDefault(RtVersion) ?? [];
        if (versions.Count == 0) problems.Add("no version resource");
        else
        {
            var v = versions[0];
            // The signature 0xFEEF04BD in little-endian order opens the fixed version block; the
            // file version is the two words at 8 and 12 bytes past it.
            var fixedAt = v.AsSpan().IndexOf(new byte[] { 0xBD, 0x04, 0xEF, 0xFE });
            // Padded to four parts: "1.0.0" gives 1, 0, 0, 0. Those parts must be whole numbers,
            // or int.Parse throws.
            var want = (version + ".0.0.0").Split('.').Take(4).Select(int.Parse).ToArray();
            if (fixedAt < 0) problems.Add("the version resource has no fixed file version");
            else
            {
                var ms = I32(v, fixedAt + 8);
                var ls = I32(v, fixedAt + 12);
                // Each word packs two parts, so 0x00010002 is 1 and 2; >>> keeps a high part of
                // 0x8000 or more from turning negative.
                var got = new[] { ms >>> 16, ms & 0xFFFF, ls >>> 16, ls & 0xFFFF };
                if (!got.SequenceEqual(want)) problems.Add($"file version {string.Join('.', got)}, not {string.Join('.', want)}");
            }
            foreach (var (key, value) in new[] { ("ProductVersion", version), ("ProductName", "Cuddle Clinic"), ("FileDescription", "Cuddle Clinic") })
            {
                var found = StringValue(v, key);
                if (found != value) problems.Add($"version resource {key} is \"{found}\", not \"{value}\"");
            }
        }

        var manifests = byType.GetValueOrDefault(RtManifest) ?? [];
        var manifest = manifests.Count == 0 ? "" : Encoding.UTF8.GetString(manifests[0]);
        if (!manifest.Contains("PerMonitorV2", StringComparison.Ordinal)) problems.Add("the manifest does not ask for per-monitor DPI awareness (PerMonitorV2)");
        return problems;
    }

    // A resource directory's entries: (id, offset of the subdirectory or data entry). Named entries get id -1.
    static IEnumerable<(int Id, int At)> Entries(byte[] pe, int root, int dir)
    {
        var count = U16(pe, dir + 12) + U16(pe, dir + 14);
        for (var i = 0; i < count; i++)
        {
            var e = dir + 16 + i * 8;
            var name = I32(pe, e);
            var to = I32(pe, e + 4);
            // A set top bit marks a named entry in the first field and a subdirectory in the
            // second, where it is masked off to leave the offset.
            yield return (name < 0 ? -1 : name, root + (to & 0x7FFFFFFF));
        }
    }

    // The value of a key in the version resource's string table (UTF-16, the value 32-bit aligned after the key).
    static string? StringValue(byte[] v, string key)
    {
        // The closing null keeps a key from matching the start of a longer one.
        var k = Encoding.Unicode.GetBytes(key + "\0");
        var at = v.AsSpan().IndexOf(k);
        // Three 16-bit fields precede the key: length, value length, type. Below 6 there is no
        // room for them, which also covers -1 for a key not found.
        if (at < 6) return null;
        var valueChars = U16(v, at - 4);
        // Rounds up to a multiple of 4 from the resource's start: a key ending at 126 has its
        // value at 128.
        var start = (at + k.Length + 3) & ~3;
        if (valueChars == 0 || start + valueChars * 2 > v.Length) return "";
        return Encoding.Unicode.GetString(v, start, valueChars * 2).TrimEnd('\0');
    }

    static int I32(byte[] b, int at) => BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(at));
    static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16LittleEndian(b.AsSpan(at));
}
