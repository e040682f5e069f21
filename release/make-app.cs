// Makes CuddleClinic.app from a macOS release folder (`dotnet publish src/Desktop -r osx-arm64`): the
// program and its libraries in Contents/MacOS, the content and the icon in Contents/Resources, and an
// Info.plist with the bundle's identity, version, icon and the oldest macOS its libraries run on.
//   dotnet run release/make-app.cs -- dist/CuddleClinic-osx-arm64 OUT_FOLDER VERSION ICON
// ICON is the .icns make-icns.cs draws, or the game's .ico (its PNG images, up to 256 pixels).
// A script run with `dotnet run`, never published: no ahead-of-time compiler to fetch.
#:property PublishAot=false
using System.Buffers.Binary;
using System.Security;
using System.Text;

if (args.Length != 4)
{
    Console.Error.WriteLine("usage: make-app.cs RELEASE_FOLDER OUT_FOLDER VERSION ICON.icns|ICON.ico");
    return 2;
}
var (release, outFolder, version, ico) = (Path.GetFullPath(args[0]), args[1], args[2], args[3]);
if (!File.Exists(Path.Combine(release, "CuddleClinic")) || !Directory.Exists(Path.Combine(release, "content")))
{
    Console.Error.WriteLine($"{release}: not a macOS release folder (no CuddleClinic program and content folder)");
    return 1;
}
var app = Path.Combine(outFolder, "CuddleClinic.app");
if (Directory.Exists(app)) Directory.Delete(app, recursive: true);
var macOS = Directory.CreateDirectory(Path.Combine(app, "Contents", "MacOS")).FullName;
var resources = Directory.CreateDirectory(Path.Combine(app, "Contents", "Resources")).FullName;

foreach (var file in Directory.EnumerateFiles(release))
{
    var name = Path.GetFileName(file);
    if (name == "CuddleClinic.png") continue; // the bundle's icon is the .icns
    File.Copy(file, Path.Combine(macOS, name));
}
foreach (var dir in Directory.EnumerateDirectories(release))
    CopyTree(dir, Path.Combine(Path.GetFileName(dir) == "content" ? resources : macOS, Path.GetFileName(dir)));
if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(Path.Combine(macOS, "CuddleClinic"), (UnixFileMode)0b111_101_101);

// An .icns drawn by make-icns.cs is taken as it is; an .ico gives its PNG images.
var icon = File.ReadAllBytes(ico);
File.WriteAllBytes(Path.Combine(resources, "CuddleClinic.icns"), ico.EndsWith(".icns", StringComparison.OrdinalIgnoreCase) ? icon : Icns.FromIco(icon));
var minimum = MachO.OldestSystem(Directory.EnumerateFiles(macOS, "*", SearchOption.AllDirectories));
if (minimum == null)
{
    Console.Error.WriteLine($"{release}: no macOS library says which macOS it needs");
    return 1;
}
File.WriteAllText(Path.Combine(app, "Contents", "Info.plist"), InfoPlist(version, minimum));
File.WriteAllText(Path.Combine(app, "Contents", "PkgInfo"), "APPL????");
Console.WriteLine($"{app}: version {version}, macOS {minimum} or later");
return 0;

static void CopyTree(string from, string to)
{
    Directory.CreateDirectory(to);
    foreach (var file in Directory.EnumerateFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
    foreach (var dir in Directory.EnumerateDirectories(from)) CopyTree(dir, Path.Combine(to, Path.GetFileName(dir)));
}

static string InfoPlist(string version, string minimum)
{
    var entries = new (string Key, string? Value)[]
    {
        ("CFBundleDevelopmentRegion", "en"),
        ("CFBundleDisplayName", "Cuddle Clinic"),
        ("CFBundleExecutable", "CuddleClinic"),
        ("CFBundleIconFile", "CuddleClinic"),
        ("CFBundleIdentifier", "org.cuddleclinic.CuddleClinic"),
        ("CFBundleInfoDictionaryVersion", "6.0"),
        ("CFBundleName", "Cuddle Clinic"),
        ("CFBundlePackageType", "APPL"),
        ("CFBundleShortVersionString", version),
        ("CFBundleVersion", version),
        ("LSApplicationCategoryType", "public.app-category.kids-games"),
        ("LSMinimumSystemVersion", minimum),
        ("NSHighResolutionCapable", null),
        ("NSHumanReadableCopyright", "Copyright (c) 2027 The Cuddle Clinic team"),
    };
    var sb = new StringBuilder();
    sb.Append("""
        <?xml version="1.0" encoding="UTF-8"?>
        <!DOCTYPE plist PUBLIC "-//Apple//DTD PLIST 1.0//EN" "http://www.apple.com/DTDs/PropertyList-1.0.dtd">
        <plist version="1.0">
        <dict>

        """);
    foreach (var (key, value) in entries)
    {
        sb.Append($"  <key>{SecurityElement.Escape(key)}</key>\n");
        sb.Append(value == null ? "  <true/>\n" : $"  <string>{SecurityElement.Escape(value)}</string>\n");
    }
    sb.Append("</dict>\n</plist>\n");
    return sb.ToString();
}

/// <summary>An .icns of the PNG images of the game's .ico, each under the types macOS reads it as.</summary>
static class Icns
{
    public static byte[] FromIco(byte[] ico)
    {
        var count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var chunks = new List<(string Type, byte[] Png)>();
        for (var i = 0; i < count; i++)
        {
            var e = 6 + i * 16;
            var side = ico[e] == 0 ? 256 : ico[e];
            var size = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(e + 8));
            var at = BinaryPrimitives.ReadInt32LittleEndian(ico.AsSpan(e + 12));
            var png = ico.AsSpan(at, size).ToArray();
            if (!png.AsSpan().StartsWith(new byte[] { 0x89, 0x50, 0x4E, 0x47 })) continue; // only PNG images carry over
            // The plain type for the size, and the @2x type of half that size.
            string[] types = side switch
            {
                16 => ["icp4"],
                32 => ["icp5", "ic11"],
                64 => ["icp6", "ic12"],
                128 => ["ic07"],
                256 => ["ic08", "ic13"],
                512 => ["ic09", "ic14"],
                1024 => ["ic10"],
                _ => [],
            };
            foreach (var t in types) chunks.Add((t, png));
        }
        if (chunks.Count == 0) throw new InvalidDataException("the .ico holds no PNG image of a size macOS takes");
        var total = 8 + chunks.Sum(c => 8 + c.Png.Length);
        var icns = new byte[total];
        "icns"u8.CopyTo(icns);
        BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(4), total);
        var p = 8;
        foreach (var (type, png) in chunks)
        {
            Encoding.ASCII.GetBytes(type).CopyTo(icns, p);
            BinaryPrimitives.WriteInt32BigEndian(icns.AsSpan(p + 4), 8 + png.Length);
            png.CopyTo(icns, p + 8);
            p += 8 + png.Length;
        }
        return icns;
    }
}

/// <summary>Reads the oldest macOS each Mach-O file (thin or universal) was built for.</summary>
static class MachO
{
    const uint Magic64 = 0xFEEDFACF, FatMagic = 0xCAFEBABE;
    const uint BuildVersion = 0x32, VersionMinMacOS = 0x24;

    /// <summary>The newest of the files' minimum versions ("13.0"), or null if none is a Mach-O file.</summary>
    public static string? OldestSystem(IEnumerable<string> files)
    {
        var newest = -1;
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            foreach (var v in Minimums(bytes)) newest = Math.Max(newest, v);
        }
        if (newest < 0) return null;
        var (major, minor, patch) = (newest >> 16, (newest >> 8) & 0xFF, newest & 0xFF);
        return patch == 0 ? $"{major}.{minor}" : $"{major}.{minor}.{patch}";
    }

    static IEnumerable<int> Minimums(byte[] b)
    {
        if (b.Length < 32) yield break;
        if (BinaryPrimitives.ReadUInt32BigEndian(b) == FatMagic)
        {
            var archs = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(4));
            for (var i = 0; i < archs && 8 + i * 20 + 20 <= b.Length; i++)
            {
                var offset = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(8 + i * 20 + 8));
                var size = BinaryPrimitives.ReadInt32BigEndian(b.AsSpan(8 + i * 20 + 12));
                if (offset > 0 && size > 0 && (long)offset + size <= b.Length)
                    foreach (var v in Thin(b.AsSpan(offset, size).ToArray())) yield return v;
            }
        }
        else foreach (var v in Thin(b)) yield return v;
    }

    static IEnumerable<int> Thin(byte[] b)
    {
        if (b.Length < 32 || BinaryPrimitives.ReadUInt32LittleEndian(b) != Magic64) yield break;
        var commands = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(16));
        var p = 32;
        for (var i = 0; i < commands && p + 8 <= b.Length; i++)
        {
            var cmd = BinaryPrimitives.ReadUInt32LittleEndian(b.AsSpan(p));
            var size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 4));
            if (size < 8) yield break;
            // LC_BUILD_VERSION: platform, then minos; LC_VERSION_MIN_MACOSX: the version first.
            if (cmd == BuildVersion && p + 16 <= b.Length) yield return BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 12));
            else if (cmd == VersionMinMacOS && p + 12 <= b.Length) yield return BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(p + 8));
            p += size;
        }
    }
}
